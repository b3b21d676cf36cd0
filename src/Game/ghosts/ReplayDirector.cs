using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Mission;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>
/// REPLAY: the park just made, played again from its tape in a fresh build of the level, with the chase
/// view or the view from above, pause, 0.25x to 4x, and scrubbing along the time bar (mouse), by the keys
/// (Space pauses, Up and Down change the speed, Left and Right step 2 s, V changes the view) or the pad
/// (start pauses, the d-pad as the arrows, select changes the view; east leaves). The predicted path and sensors run
/// on the replayed vehicle, so they show as they were. The mission does not judge a replay; EXIT (or
/// Escape) leaves it for a fresh try at the level.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    public TapePlayer? player;
    public SmoothFollow? follow;
    public int aboveView = 2;
    public Text? timeText, speedText, viewText, playText;
    public Image? fill;
    /// <summary>Step when Left or Right is pressed, seconds.</summary>
    public float stepSeconds = 2f;

    int speed = 2;
    bool paused, above;
    int chaseView;
    readonly char[] clock = new char[32];

    public bool Paused => paused;
    public float Speed => Speeds[speed];
    public bool Above => above;

    protected override void Start()
    {
        if (follow != null) chaseView = follow.viewIndex;
        Apply();
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.Start)) TogglePause();
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) Faster();
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) Slower();
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) Step(stepSeconds);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) Step(-stepSeconds);
        if (input.GetKeyDown(Key.V) || input.GetGamepadButtonDown(GamepadButton.Select)) ToggleView();
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)) { Exit(); return; }
        Show();
    }

    public void TogglePause() { paused = !paused; Apply(); }
    public void Faster() { speed = Math.Min(Speeds.Length - 1, speed + 1); Apply(); }
    public void Slower() { speed = Math.Max(0, speed - 1); Apply(); }
    public void SetSpeed(int i) { speed = Math.Clamp(i, 0, Speeds.Length - 1); Apply(); }

    public void ToggleView()
    {
        above = !above;
        follow?.ShowView(above ? aboveView : chaseView);
        if (viewText != null) viewText.Value = above ? "FROM ABOVE" : "CHASE VIEW";
    }

    public void Step(float seconds) { if (player != null) player.Seek(player.Seconds + seconds); }

    public void SeekShare(float share)
    {
        var t = player?.tape;
        if (t == null || player == null) return;
        player.Seek(share * t.DriveSeconds);
    }

    void Apply()
    {
        Time.timeScale = paused ? 0f : Speeds[speed];
        if (speedText != null) speedText.Value = Speeds[speed].ToString("0.##", CultureInfo.InvariantCulture) + "x";
        if (playText != null) playText.Value = paused ? "PLAY" : "PAUSE";
    }

    void Show()
    {
        var t = player?.tape;
        if (t == null || player == null) return;
        float total = MathF.Max(t.DriveSeconds, ParkTape.Step);
        if (fill != null) fill.FillAmount = Math.Clamp(player.Seconds / total, 0f, 1f);
        if (timeText == null) return;
        int n = Clock(clock, 0, player.Seconds);
        clock[n++] = ' '; clock[n++] = '/'; clock[n++] = ' ';
        n = Clock(clock, n, total);
        timeText.SetChars(clock.AsSpan(0, n));
    }

    /// <summary>"m:ss.s" into <paramref name="into"/> from <paramref name="at"/>; returns where it ends.</summary>
    static int Clock(char[] into, int at, float seconds)
    {
        int tenths = (int)(seconds * 10f), m = tenths / 600, s = tenths / 10 % 60, f = tenths % 10;
        if (m >= 10) into[at++] = (char)('0' + m / 10 % 10);
        into[at++] = (char)('0' + m % 10); into[at++] = ':';
        into[at++] = (char)('0' + s / 10); into[at++] = (char)('0' + s % 10); into[at++] = '.';
        into[at++] = (char)('0' + f);
        return at;
    }

    /// <summary>Leaves the replay: normal time, and the level afresh.</summary>
    public void Exit()
    {
        Time.timeScale = 1f;
        ReplayRequest.Of(App).Clear();
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    protected override void OnDestroy() => Time.timeScale = 1f;
}
