/*
 * Checks key and pad bindings saved in the preference store, the menu focus moved by keys and pad,
 * and how sound is mixed without focus or without a real output. Input tests set raw key, button
 * or axis state on a HeadlessHost and then run a frame, since the engine's view of the input
 * changes only there. The shared Map holds actions and defaults, while saved choices live in the
 * store passed to it, so each test works on its own host's bindings. Menu tests take their screen
 * from Menu() and read the clicks from the list it returns.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests;

/// <summary>Bindings saved in the store, the menu focus over what the pointer can reach, and sound out of focus.</summary>
public class InputAndNavigationTests
{
    /// <summary>
    /// Tests refer to actions by position: 0 is Go, 1 is Turn, 2 is Honk. Each gives its default
    /// key, alternate key and pad control, and its name becomes part of the saved entry, as in
    /// Bind.Go.Key.
    /// </summary>
    static readonly InputBindings Map = new(new InputAction[]
    {
        new("Go", "Go", Key.W, Key.Up, PadControl.RightTrigger),
        new("Turn", "Turn", Key.A, Key.None, PadControl.LeftStickLeft),
        new("Honk", "Honk", Key.H, Key.None, PadControl.North),
    });

    [Fact]
    public void Bindings_read_the_store_fall_back_to_defaults_and_refuse_what_is_taken()
    {
        using var h = new HeadlessHost();
        var prefs = h.Prefs;
        Assert.Equal(Key.W, Map.GetKey(prefs, 0, InputBindings.KeySlot));
        // A successful bind writes the key's enum number to the store at once, and the next line
        // reads it back under its saved name.
        Assert.True(Map.TryBindKey(prefs, 0, InputBindings.KeySlot, Key.I).Done);
        Assert.Equal((int)Key.I, prefs.GetInt("Bind.Go.Key"));

        h.HoldKey(Key.I); h.Frame();
        Assert.True(Map.KeyHeld(h.App, 0));
        h.ReleaseKey(Key.I); h.HoldKey(Key.W); h.Frame();
        Assert.False(Map.KeyHeld(h.App, 0));
        h.ReleaseKey(Key.W);

        // Up is only Go's default alternate key and was never saved, yet it counts as taken, even
        // for another action and from the other slot.
        var refused = Map.TryBindKey(prefs, 1, InputBindings.AltKeySlot, Key.Up);
        Assert.False(refused.Done);
        Assert.Equal("Up is already used for Go.", refused.Message);
        Assert.False(Map.TryBindKey(prefs, 2, InputBindings.KeySlot, Key.F11).Done);
        Assert.False(Map.TryBindPad(prefs, 2, PadControl.RightTrigger).Done);

        // A value the store should never hold reads as the default, not as a crash.
        prefs.SetInt("Bind.Honk.Pad", 999);
        Assert.Equal(PadControl.North, Map.GetPad(prefs, 2));

        // Clears both the rebound key and the out-of-range pad value set above.
        Map.ResetToDefaults(prefs);
        Assert.Equal(Key.W, Map.GetKey(prefs, 0, InputBindings.KeySlot));
        Assert.Equal(PadControl.North, Map.GetPad(prefs, 2));
        // A cleared save falls back to the defaults as well.
        Map.TryBindKey(prefs, 0, InputBindings.KeySlot, Key.I);
        prefs.DeleteAll();
        Assert.Equal(Key.W, Map.GetKey(prefs, 0, InputBindings.KeySlot));
    }

    // Saved values a player may have typed into the save by hand: what names no key, or a reserved one,
    // reads as the slot's default; -1 empties a slot, but never both keys of one action.
    [Theory]
    [InlineData(0, 0, Key.W, Key.Up)]
    [InlineData((int)Key.I, 0, Key.I, Key.Up)]
    [InlineData((int)Key.F11, 0, Key.W, Key.Up)]
    [InlineData((int)Key.Escape, (int)Key.Escape, Key.W, Key.Up)]
    [InlineData(int.MaxValue, int.MinValue, Key.W, Key.Up)]
    [InlineData(KeyCodes.Count, -2, Key.W, Key.Up)]
    [InlineData(-1, 0, Key.None, Key.Up)]
    [InlineData(0, -1, Key.W, Key.None)]
    [InlineData(-1, -1, Key.W, Key.None)]
    [InlineData(-1, (int)Key.F11, Key.None, Key.Up)]
    public void Hand_edited_keys_fall_back_to_the_defaults_and_an_action_always_keeps_a_key(int key, int alt, Key expectedKey, Key expectedAlt)
    {
        using var h = new HeadlessHost();
        h.Prefs.SetInt("Bind.Go.Key", key);
        h.Prefs.SetInt("Bind.Go.AltKey", alt);
        // The two slots are compared as a pair because one affects the other. With -1 in both, the
        // main key returns to W and the alternate stays empty; with -1 and F11, the reserved F11
        // reads as Up, so the main key may stay empty.
        Assert.Equal((expectedKey, expectedAlt), (Map.GetKey(h.Prefs, 0, InputBindings.KeySlot), Map.GetKey(h.Prefs, 0, InputBindings.AltKeySlot)));
        // The key read is the one that drives; a reserved key saved there drives nothing.
        var drives = expectedKey != Key.None ? expectedKey : expectedAlt;
        h.HoldKey(drives); h.Frame();
        Assert.True(Map.KeyHeld(h.App, 0));
        h.ReleaseKey(drives); h.HoldKey(Key.F11); h.HoldKey(Key.Escape); h.Frame();
        Assert.False(Map.KeyHeld(h.App, 0));
    }

    /// <summary>
    /// Numbers that name no control read as the default, but -1 empties the slot for good: the rule
    /// that keeps one key per action does not extend to the pad.
    /// </summary>
    [Theory]
    [InlineData(999, PadControl.RightTrigger)]
    [InlineData(-5, PadControl.RightTrigger)]
    [InlineData(int.MinValue, PadControl.RightTrigger)]
    [InlineData(-1, PadControl.None)]
    [InlineData((int)PadControl.South, PadControl.South)]
    public void Hand_edited_pad_controls_fall_back_to_the_default(int saved, PadControl expected)
    {
        using var h = new HeadlessHost();
        h.Prefs.SetInt("Bind.Go.Pad", saved);
        Assert.Equal(expected, Map.GetPad(h.Prefs, 0));
    }

    /// <summary>
    /// A stick axis is split into two controls, each reading from zero upwards. LeftX at -0.6 gives
    /// LeftStickLeft 0.6, and at +0.6 gives it 0, since that lean belongs to the opposite
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(PadControl.RightTrigger, GamepadAxis.RightTrigger, 0.7f, 0.7f)]
    [InlineData(PadControl.LeftStickLeft, GamepadAxis.LeftX, -0.6f, 0.6f)]
    [InlineData(PadControl.LeftStickLeft, GamepadAxis.LeftX, 0.6f, 0f)]
    [InlineData(PadControl.RightStickDown, GamepadAxis.RightY, 0.9f, 0.9f)]
    public void Pad_axes_read_as_one_direction_each(PadControl control, GamepadAxis axis, float raw, float expected)
    {
        using var h = new HeadlessHost();
        h.Input.GamepadConnected = true;
        h.Input.GamepadAxes[(int)axis] = raw;
        h.Frame();
        Assert.Equal(expected, InputBindings.PadValue(h.App.Input, control, false), 3);
        // Went-down is true only in the frame where the control passes the press threshold. The
        // axis keeps its value for the next frame, which must not report a second press.
        Assert.Equal(expected >= 0.5f, InputBindings.PadWentDown(h.App.Input, control));
        h.Frame();
        Assert.False(InputBindings.PadWentDown(h.App.Input, control));
    }

    /// <summary>Three buttons in a row, and a dialog with its own two buttons over them.</summary>
    static (HeadlessHost h, List<string> clicks) Menu()
    {
        // Handed to the caller, who disposes it; the tests do so with a using declaration on the
        // returned value.
        var h = new HeadlessHost();
        var clicks = new List<string>();
        h.App.Scenes.Register("Menu", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            canvas.Add<RectTransform>().Stretch();
            SceneObject ButtonAt(SceneObject parent, string name, float x, float y, bool cancel = false)
            {
                var o = s.Create(name, parent);
                o.Add<RectTransform>().At(Vector2.Zero, new Vector2(x, y), new Vector2(100, 50), Vector2.Zero);
                o.Add<Image>();
                var b = o.Add<Button>();
                b.IsCancel = cancel;
                b.OnClick.Add(() => clicks.Add(name));
                return o;
            }
            ButtonAt(canvas, "A", 100, 100);
            ButtonAt(canvas, "B", 300, 100);
            // Created after A and B, yet the tests expect the first key press to put the focus
            // here, so the starting place does not follow creation order.
            ButtonAt(canvas, "Back", 20, 20, cancel: true);
            var hud = ButtonAt(canvas, "Hud", 500, 100);
            // Hud lies to the right of B, where the next move right would land if it could be
            // navigated to.
            hud.GetComponent<Button>()!.Navigable = false;
            // Stretched over the whole canvas with an image of its own, the dialog covers the
            // buttons beneath while shown, which puts them out of the focus's reach.
            var dialog = s.Create("Dialog", canvas);
            dialog.Add<RectTransform>().Stretch();
            dialog.Add<Image>();
            ButtonAt(dialog, "Ok", 200, 400);
            var close = ButtonAt(dialog, "Close", 400, 400, cancel: true);
            // Added after the handler that logs the name, so a press on Close both appears in
            // clicks and hides the dialog.
            close.GetComponent<Button>()!.OnClick.Add(() => dialog.SetActive(false));
            dialog.SetActive(false);
        });
        h.Load("Menu");
        return (h, clicks);
    }

    static string? Focused(HeadlessHost h) => h.App.Ui.Navigation.Focused?.Name;

    [Fact]
    public void Keys_move_a_visible_focus_press_it_and_back_out_and_the_mouse_hides_it()
    {
        var (h, clicks) = Menu();
        using var _ = h;
        // The first direction key only brings up the focus; it must not press anything.
        h.PressKey(Key.Right); h.Frame();
        Assert.Equal("Back", Focused(h));
        Assert.True(h.App.Ui.Navigation.Visible);
        Assert.Empty(clicks);
        h.PressKey(Key.Tab); h.Frame();
        Assert.Equal("A", Focused(h));
        h.PressKey(Key.Right); h.Frame();
        Assert.Equal("B", Focused(h));
        // The control left out of navigation is never reached.
        h.PressKey(Key.Right); h.Frame();
        Assert.Equal("B", Focused(h));
        h.PressKey(Key.Enter); h.Frame();
        Assert.Equal(new[] { "B" }, clicks);
        // Alt+Enter is the full-screen toggle: it presses nothing.
        h.Frame();
        h.HoldKey(Key.LeftAlt); h.PressKey(Key.Enter); h.Frame();
        h.ReleaseKey(Key.LeftAlt);
        Assert.Equal(new[] { "B" }, clicks);
        h.Frame();
        // The press was taken by the menu: later steps of the frame see Enter as up.
        h.PressKey(Key.Enter); h.Frame();
        Assert.False(h.App.Input.GetKeyDown(Key.Enter));
        h.PressKey(Key.Escape); h.Frame();
        Assert.Equal("Back", clicks[^1]);
        Assert.False(h.App.Input.GetKeyDown(Key.Escape));

        // A small pointer movement is enough to hide the focus.
        h.Input.MousePosition += new Vector2(5, 0); h.Frame();
        Assert.False(h.App.Ui.Navigation.Visible);
    }

    [Fact]
    public void A_covering_dialog_keeps_the_focus_and_its_cancel_button()
    {
        var (h, clicks) = Menu();
        using var _ = h;
        // Puts the focus on a button of the screen first, so that opening the dialog covers the
        // focused control.
        h.PressButton(GamepadButton.DpadRight); h.Frame();
        h.FindHidden("Dialog")!.SetActive(true);
        h.Frame();
        // The focus moves into the dialog by itself, and stays there.
        Assert.Equal("Ok", Focused(h));
        var seen = new HashSet<string>();
        // Starts on Ok, so finding Ok in the set means the focus went to Close and came back
        // round. The second frame after each Tab separates one press from the next.
        for (int i = 0; i < 6; i++) { h.PressKey(Key.Tab); h.Frames(2); seen.Add(Focused(h)!); }
        Assert.Equal(new HashSet<string> { "Ok", "Close" }, seen);
        // East presses the cancel button that can be reached, which is Close and not the covered
        // Back. Its second handler hides the dialog, so the Find below gives null.
        h.PressButton(GamepadButton.East); h.Frame();
        Assert.Equal("Close", clicks[^1]);
        Assert.Null(h.Find("Dialog"));
        // With the dialog gone, east backs out of the screen again.
        h.Frame();
        h.PressButton(GamepadButton.East); h.Frame();
        Assert.Equal("Back", clicks[^1]);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_and_repeats_while_held()
    {
        var (h, _) = Menu();
        using var __ = h;
        // Sets the starting point directly, so the moves below do not depend on where the focus
        // would first land.
        h.App.Ui.Navigation.Focus(h.Find("A"));
        h.Input.GamepadConnected = true;
        // A lean under the threshold does nothing; past it the focus moves once, then again after the delay.
        h.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0.3f; h.Frames(3);
        Assert.Equal("A", Focused(h));
        h.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0.9f; h.Frame();
        Assert.Equal("B", Focused(h));
        // Swinging to the other side counts as a new move and acts at once, without waiting for
        // the repeat delay.
        h.Input.GamepadAxes[(int)GamepadAxis.LeftX] = -0.9f; h.Frame();
        Assert.Equal("A", Focused(h));
        // The stick is still held left on A. The margin of 0.05 s carries the time just past the
        // delay, enough for one repeat to Back.
        h.Seconds(UiNavigation.RepeatDelay + 0.05f);
        Assert.Equal("Back", Focused(h));
        h.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0;
    }

    /// <summary>Reads every binding each frame, as the driver's input, camera and accessory keys do.</summary>
    sealed class BindingReader : Behaviour
    {
        /// <summary>
        /// Adds up what was read; a total above zero shows later that the bindings really answered
        /// during the run.
        /// </summary>
        public float Sum;
        protected override void Update()
        {
            for (int a = 0; a < Map.Count; a++)
                Sum += (Map.Held(App, a) ? 1 : 0) + (Map.Pressed(App, a) ? 1 : 0) + Map.PadValue(App, a);
        }
    }

    [Fact]
    public void Reading_bindings_and_keeping_the_focus_allocate_nothing_per_frame()
    {
        var (h, _) = Menu();
        using var __ = h;
        var reader = h.App.World.Create("Reader").Add<BindingReader>();
        // Changes two bindings so that the measured reads go through saved values as well as
        // defaults.
        Map.TryBindKey(h.Prefs, 0, InputBindings.KeySlot, Key.I);
        Map.TryBindPad(h.Prefs, 2, PadControl.RightStickDown);
        // Keys in use, then a dialog opened and closed: the focus is shown and looks for a place to land.
        h.PressKey(Key.Tab); h.Frames(2);
        h.FindHidden("Dialog")!.SetActive(true); h.Frames(2);
        h.FindHidden("Dialog")!.SetActive(false); h.Frames(2);
        h.HoldKey(Key.I);
        h.Input.GamepadConnected = true;
        h.Input.GamepadAxes[(int)GamepadAxis.RightY] = 0.8f;
        // Warm-up: what is allocated only once, on first use, is spent here before the measuring
        // starts.
        h.Frames(60);
        // The bindings' save is out of the way first: its hand-over and outcome are the store's, not a frame's,
        // and on a busy machine the writer may still be at it.
        Assert.True(SpinWait.SpinUntil(() => { h.Frame(); return !h.Prefs.Writing && !h.Prefs.Dirty; }, 10_000), "the bindings were never saved");
        // Counts this thread only, the one that runs the frames, so allocations on other threads
        // stay out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(300);
        // Whole-number division: a total under 300 bytes over the 300 frames comes out as 0.
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(reader.Sum > 0);
        Assert.True(h.App.Ui.Navigation.Visible);
        Assert.True(per == 0, $"{per} bytes a frame");
    }

    [Fact]
    public void Navigation_stands_aside_while_suspended()
    {
        var (h, clicks) = Menu();
        using var _ = h;
        // While suspended, neither Tab nor Escape has any effect: no focus appears and Back is not
        // pressed.
        h.App.Ui.Navigation.Suspended = true;
        h.PressKey(Key.Tab); h.Frame();
        h.PressKey(Key.Escape); h.Frame();
        Assert.Null(Focused(h));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Out_of_focus_the_mix_is_silent_and_playback_goes_on()
    {
        using var h = new HeadlessHost();
        AudioSource src = null!;
        h.App.Scenes.Register("Tone", s =>
        {
            // The tone peaks at 0.5 and is above 0.1 by its fourth sample (sin 0.3 × 0.5 ≈ 0.148),
            // so the first mixed buffer must contain audible values.
            var clip = new AudioClip("tone", Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray());
            src = s.Create("Speaker").Add<AudioSource>(a => { a.Clip = clip; a.Loop = true; });
        });
        h.Load("Tone");
        src.Play();
        var buffer = new float[512];
        h.App.Audio.Mix(buffer, 44100, Vector3.Zero);
        Assert.Contains(buffer, v => MathF.Abs(v) > 0.1f);
        h.SetFocus(false);
        double before = src.Position;
        // The buffer still holds the loud samples of the first mix, so silence has to be written
        // over them as zeros and not merely skipped.
        h.App.Audio.Mix(buffer, 44100, Vector3.Zero);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.True(src.Position > before, "the sound keeps its place while unheard");
        h.SetFocus(true);
        h.App.Audio.Mix(buffer, 44100, Vector3.Zero);
        Assert.Contains(buffer, v => MathF.Abs(v) > 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_made_in_code_is_synthesised_once_when_a_game_mixes_sound_and_never_when_it_only_moves_playheads(bool headless)
    {
        int calls = 0;
        // The counter goes up once for each sample made, so n calls mean one full synthesis and 2n
        // would mean the clip was made twice.
        var clip = Synth.Make("blip", 0.1f, t => { calls++; return 0.5f; });
        int n = clip.SampleCount;
        // A folder name of its own keeps the two runs of this theory from sharing saved data.
        var folder = Path.Combine(Path.GetTempPath(), "curbside-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var app = new Application(new AppOptions { DataFolder = folder, Headless = headless });
            AudioSource src = null!;
            app.Scenes.Register("Blip", s => src = s.Create("Speaker").Add<AudioSource>(a => a.Clip = clip));
            app.Scenes.LoadScene("Blip");
            app.Frame(0.02f);
            // Nothing has been played yet: with sound the clip is already made by the end of the
            // first frame, while the headless run has only asked for its sample count, which needs
            // no synthesis.
            Assert.Equal(headless ? 0 : n, calls);
            // The playhead runs to the clip's end either way.
            src.Play();
            // Four steps of 0.02 s reach 0.08 of the 0.1 s clip, so it still plays; two more reach
            // 0.12, past the end. The exact end at five steps is not checked, where rounding could
            // decide.
            for (int i = 0; i < 4; i++) app.Frame(0.02f);
            Assert.True(src.IsPlaying);
            for (int i = 0; i < 2; i++) app.Frame(0.02f);
            Assert.False(src.IsPlaying);
            Assert.Equal(0.1f, clip.Length, 3);
            // Reading the samples makes them on demand in the headless run and reuses them in the
            // other, so both end with n calls.
            Assert.Equal(n, clip.Samples.Length);
            Assert.All(clip.Samples, v => Assert.Equal(0.5f, v));
            Assert.Equal(n, calls);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
