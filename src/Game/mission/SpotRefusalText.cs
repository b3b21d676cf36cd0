using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Mission;

/// <summary>
/// The HUD line that says why the bay does not take a vehicle standing in it: which corner is over which
/// line and by how much, how far it is turned, or that it came in the wrong way. Written into the label's
/// own character buffer, only when what it says changes.
/// </summary>
public sealed class SpotRefusalText : Behaviour
{
    public Text? label;
    /// <summary>Shown while there is a reason to give.</summary>
    public SceneObject? panel;
    /// <summary>The level's controllers; the one whose level is shown drives the line.</summary>
    public List<ParkingManager> managers = new();

    Refusal shownRefusal = Refusal.None;
    int shownKey = int.MinValue;

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        ParkingManager? pm = null;
        for (int i = 0; i < managers.Count; i++)
            if (managers[i].IsActiveAndEnabled) { pm = managers[i]; break; }
        var why = pm == null || pm.FinisheD || pm.Failed ? Refusal.None : pm.Refused;
        if (why == Refusal.None)
        {
            if (shownRefusal != Refusal.None) { panel?.SetActive(false); shownRefusal = Refusal.None; }
            return;
        }
        var v = pm!.Seen;
        // What the line says, as whole centimetres or tenths of a degree: rewritten when that changes.
        int key = why switch
        {
            Refusal.OverLine => Cm(v.Over) * 64 + (int)v.OverLine * 8 + (v.OverTrailer ? 4 : 0) + (v.OverFront ? 2 : 0) + (v.OverRight ? 1 : 0),
            Refusal.Turned => (int)MathF.Round(v.Angle * 10) * 2 + (v.AngleTrailer ? 1 : 0),
            _ => (int)pm.entryRule,
        };
        if (why == shownRefusal && key == shownKey) return;
        if (shownRefusal == Refusal.None) panel?.SetActive(true);
        shownRefusal = why;
        shownKey = key;
        if (label == null) return;
        Span<char> text = stackalloc char[96];
        int n = Write(text, why, v, pm.entryRule);
        label.SetChars(text[..n]);
    }

    static int Cm(float metres) => (int)MathF.Round(metres * 100f);

    /// <summary>The line for a refusal, in <paramref name="into"/>; returns its length.</summary>
    public static int Write(Span<char> into, Refusal why, SpotVerdict v, EntryRule rule)
    {
        var inv = CultureInfo.InvariantCulture;
        int n;
        switch (why)
        {
            case Refusal.OverLine:
                into.TryWrite(inv, $"{(v.OverTrailer ? "TRAILER " : "")}{(v.OverFront ? "FRONT" : "REAR")} {(v.OverRight ? "RIGHT" : "LEFT")} CORNER {Cm(v.Over)} CM OVER THE {LineName(v.OverLine)} LINE", out n);
                return n;
            case Refusal.Turned:
                into.TryWrite(inv, $"{(v.AngleTrailer ? "TRAILER " : "")}TURNED {v.Angle:0.0}° OFF THE BAY (UP TO {SpotJudge.MaxAngle:0}°)", out n);
                return n;
            case Refusal.WrongWay:
                into.TryWrite(inv, $"WRONG WAY IN: {(rule == EntryRule.Reverse ? "BACK INTO THIS BAY" : "DRIVE INTO THIS BAY NOSE FIRST")}", out n);
                return n;
            default:
                return 0;
        }
    }

    static string LineName(BayLine l) => l switch
    {
        BayLine.Left => "LEFT",
        BayLine.Right => "RIGHT",
        BayLine.Front => "FRONT",
        BayLine.Back => "BACK",
        _ => "",
    };
}
