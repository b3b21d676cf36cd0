using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Menus;

/// <summary>A countdown widget for waiting panels: whole seconds in its label, the share left in its fill. A tap pauses it.</summary>
public sealed class LoadingTimer : Behaviour, IPointerClickHandler
{
    public Image? uiFill;
    public Text? uiText;
    public int Duration;
    public int remainingDuration;
    public bool Pause;

    // Labels 00 to 99 made once: the countdown sets one a second without building strings.
    static readonly string[] twoDigits = MakeLabels();

    protected override void Start()
    {
        remainingDuration = Duration;
        StartCoroutine(UpdateTimer());
    }

    public void Being(int Second)
    {
        remainingDuration = Second;
        StartCoroutine(UpdateTimer());
    }

    public void OnPointerClick(PointerEventData e) => Pause = !Pause;

    IEnumerator UpdateTimer()
    {
        while (remainingDuration >= 0)
        {
            if (!Pause)
            {
                if (uiText != null) uiText.Value = Label(remainingDuration);
                if (uiFill != null) uiFill.FillAmount = Duration == 0 ? 0 : Math.Clamp((float)remainingDuration / Duration, 0f, 1f);
                remainingDuration--;
                yield return new WaitForSeconds(1f);
            }
            yield return null;
        }
        OnEnd();
    }

    public void OnEnd() => Log.Write("End");

    static string Label(int n) => n >= 0 && n < twoDigits.Length ? twoDigits[n] : (n / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + (n % 10);

    static string[] MakeLabels()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = (i / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + (i % 10);
        return a;
    }
}
