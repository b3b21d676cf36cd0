using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ui;

/// <summary>A short message that shows for a few seconds over the screen and goes (why a button did nothing).</summary>
public sealed class Toast : Behaviour
{
    public SceneObject? Panel;
    public Text? Message;
    public float Seconds = 2.5f;

    int shown;

    /// <summary>The message on show, or null.</summary>
    public string? Showing => Panel != null && Panel.ActiveSelf ? Message?.Value : null;

    public void Show(string text)
    {
        if (Message != null) Message.Value = text;
        Panel?.SetActive(true);
        StartCoroutine(HideLater(++shown));
    }

    IEnumerator HideLater(int which)
    {
        yield return new WaitForSecondsRealtime(Seconds);
        // A newer message keeps the panel up for its own time.
        if (which == shown) Panel?.SetActive(false);
    }
}
