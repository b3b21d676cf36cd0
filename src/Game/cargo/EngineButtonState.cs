/*
 * Polls the active player's vehicle every frame but writes to the label and face only when the
 * on/off state differs from the one last recorded.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Kit;

namespace Curbside.Game.Cargo;

/// <summary>The ENGINE button shows whether the player's engine runs: its label and colour follow the engine.</summary>
public sealed class EngineButtonState : Behaviour
{
    public Text? label;
    public Image? face;
    public Color runningColor = Color.Bytes(72, 190, 96);
    public Color offColor = Color.Bytes(226, 72, 62);
    public Color runningBottom = Color.Bytes(40, 140, 64);
    public Color offBottom = Color.Bytes(170, 40, 36);

    public const string RunningText = "ENGINE ON", OffText = "ENGINE OFF";

    /// <summary>
    /// The last recorded state, 1 for on and 0 for off. The initial -1 matches neither, so the
    /// first Update gets past the early return.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        var v = VehicleKit.ActivePlayer(World);
        // With no active vehicle the button reads as off.
        int state = v != null && v.EngineRunning ? 1 : 0;
        if (state == shown) return;
        shown = state;
        if (label != null) label.Value = state == 1 ? RunningText : OffText;
        if (face != null)
        {
            face.Color = state == 1 ? runningColor : offColor;
            face.GradientBottom = state == 1 ? runningBottom : offBottom;
        }
    }
}
