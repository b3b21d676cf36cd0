using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Mission;

/// <summary>The level's running clock: minutes, seconds and hundredths of game time since the level started.</summary>
public sealed class Timer : Behaviour
{
    public Text? timerLabel;
    public float starttime;
    public float timecount;
    public int minutes;
    public int seconds;
    public int fraction;

    protected override void Start() => starttime = Time.time;

    protected override void Update()
    {
        timecount = Time.time - starttime;
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor((timecount * 100f) % 100f);
        // Rewritten every frame into the label's own character buffer: no string per frame.
        if (timerLabel != null && (minutes != lastMinutes || seconds != lastSeconds || fraction != lastFraction))
        {
            lastMinutes = minutes; lastSeconds = seconds; lastFraction = fraction;
            Span<char> text = stackalloc char[32];
            text.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00} : {seconds:00} : {fraction:00}", out int written);
            timerLabel.SetChars(text[..written]);
        }
    }

    int lastMinutes = -1, lastSeconds = -1, lastFraction = -1;
}
