using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ui;

namespace Curbside.Game.Editor;

/// <summary>
/// The question asked before a level being made is left or thrown away: a modal dialog over the screen
/// whose safe answer (the cancel, where the keys' focus lands) keeps the level. Hidden until asked.
/// </summary>
public sealed class UnsavedAsk : Component
{
    public SceneObject? Dialog;
    Action? onGo;

    public bool Open => Dialog != null && Dialog.ActiveSelf;

    /// <summary>Shows the question; the risky answer runs <paramref name="go"/>.</summary>
    public void Ask(Action go)
    {
        if (Dialog == null) return;
        onGo = go;
        Dialog.SetActive(true);
    }

    public void Go()
    {
        var go = onGo;
        Close();
        go?.Invoke();
    }

    public void Close()
    {
        onGo = null;
        Dialog?.SetActive(false);
    }

    /// <summary>Builds the dialog under <paramref name="parent"/>: the question, a line under it, the risky answer and the safe one.</summary>
    public static UnsavedAsk Build(SceneObject parent, string name, string question, string text, string go, string safe)
    {
        var root = UiKit.Modal(UiKit.Backdrop(parent, name));
        var ask = root.Add<UnsavedAsk>(a => a.Dialog = root);
        var box = UiKit.Panel_(root, name + " Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300), UiKit.Opaque);
        UiKit.Label(box, name + " Title", question, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(720, 56), 34, UiKit.Accent, bold: true);
        UiKit.Label(box, name + " Text", text, new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(700, 40), 22, UiKit.TextMuted);
        UiKit.Button(box, name + " " + ToName(go), go, new Vector2(0.5f, 1), new Vector2(-130, -56), new Vector2(220, 64), ask.Go, UiKit.Style.Danger, 26);
        var keep = UiKit.Button(box, name + " " + ToName(safe), safe, new Vector2(0.5f, 1), new Vector2(130, -56), new Vector2(220, 64), ask.Close, UiKit.Style.Primary, 26);
        keep.IsCancel = true;
        keep.FocusFirst = true;
        root.SetActive(false);
        return ask;
    }

    static string ToName(string label) => label.Length == 0 ? label : label[0] + label[1..].ToLowerInvariant();
}
