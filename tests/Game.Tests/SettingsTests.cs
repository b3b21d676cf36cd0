/*
 * Checks that the settings screen shows, stores and applies the player's choices, and that a level
 * obeys the stored sound, sea and grading switches when it loads. The screen tests share a helper
 * that registers a small scene, lets the caller store preferences, then loads it; the level tests
 * do the same in a nested class's constructor. That order matters, because the expected values
 * rest on preferences being in place before the scene is built. The tests then click objects by
 * name, advance time and read back preferences, labels, marks and engine state. Each test makes
 * its own host and disposes it at the end.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.State;

using Curbside.Game.Ui;

namespace Curbside.Game.Tests;

public class SettingsTests
{
    /// <summary>The settings screen in a panel of the size the main menu gives it.</summary>
    static (GameHost host, Settings settings) Screen(Action<GameHost>? before = null)
    {
        var host = new GameHost();
        // Assigned inside the scene callback, so it holds the built screen only once the load
        // below has run it.
        Settings settings = null!;
        host.App.Scenes.Register("Settings Test", s =>
        {
            var ui = UiKit.Canvas(s, "UI");
            var panel = UiKit.Panel_(ui, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 360));
            settings = SettingsScreen.Build(panel);
        });
        // Must come before the load, so that stored values and the engine's quality level are set
        // when the screen is built.
        before?.Invoke(host);
        host.Load("Settings Test");
        return (host, settings);
    }

    /// <summary>
    /// A wrong object name ends in a null reference here, not in a false result.
    /// </summary>
    static bool On(GameHost h, string toggle) => h.Find(toggle)!.GetComponent<Toggle>()!.IsOn;
    static string Label(GameHost h, string text) => h.Find(text)!.GetComponent<Text>()!.Value;
    /// <summary>The buttons whose selected mark is shown.</summary>
    static string Marked(GameHost h)
    {
        var on = new List<string>();
        // Relies on Find giving null for a mark that is not shown. The result follows this array's
        // order, so expected strings name quality before resolution. Levels 1, 2 and 4 are absent
        // because they have no button.
        foreach (var b in new[] { "Quality 0", "Quality 3", "Quality 5", "Resolution 506", "Resolution 720", "Resolution 1080" })
            if (h.Find(b + " Selected") != null) on.Add(b);
        return string.Join(", ", on);
    }

    [Fact]
    public void After_first_run_seeding_the_screen_opens_with_sound_and_sea_on_grading_off_and_720P()
    {
        // Stores 3, the value that means on, for sound and sea only. Grading and resolution are
        // left unset, so the checks below cover what an unset grading switch shows and that 720 is
        // what gets read back.
        var (host, _) = Screen(h => { h.Prefs.SetInt("AmbientSound", 3); h.Prefs.SetInt("Sea", 3); });
        // The host arrives in a tuple, which cannot be declared with using, so a second variable
        // takes on its disposal.
        using var _h = host;
        Assert.True(On(host, "Ambient Sound Toggle"));
        Assert.True(On(host, "Sea Toggle"));
        Assert.False(On(host, "Colour Grading Toggle"));
        Assert.Equal(720, host.Prefs.GetInt("Resolution"));
        Assert.Equal("720P", Label(host, "Resolution State"));
        // Nothing chosen yet: the label and mark show the level the game draws at, the engine's own.
        Assert.Equal(QualitySettings.DefaultLevel, host.App.Quality.Level);
        Assert.Equal("Good", Label(host, "Quality State"));
        Assert.Equal("Quality 3, Resolution 720", Marked(host));
    }

    [Theory]
    [InlineData(506, 5, 5, "506", "Fantastic", "Quality 5, Resolution 506")]
    [InlineData(1080, 3, 3, "1080P", "Good", "Quality 3, Resolution 1080")]
    // A stored quality the engine does not draw at (a restart): the screen shows the level in force.
    [InlineData(720, 5, 3, "720P", "Good", "Quality 3, Resolution 720")]
    [InlineData(800, 4, 4, "", "Beautiful", "")]   // values no button gives: no mark, the resolution label is left as it was
    public void The_screen_shows_the_choices_in_force(int resolution, int quality, int engineLevel, string resolutionLabel, string qualityLabel, string marked)
    {
        // The stored quality and the engine's level are set separately so that they can disagree:
        // with 5 stored and 3 in force, the label must read Good and the mark must sit on Quality
        // 3.
        var (host, _) = Screen(h => { h.Prefs.SetInt("Resolution", resolution); h.Prefs.SetInt("Quality", quality); h.Prefs.SetInt("amplifyColor", 3); h.App.Quality.SetQualityLevel(engineLevel, false); });
        using var _h = host;
        Assert.Equal(resolutionLabel, Label(host, "Resolution State"));
        Assert.Equal(qualityLabel, Label(host, "Quality State"));
        Assert.Equal(marked, Marked(host));
        // Opening the screen must not overwrite the stored height, even one without a button such
        // as 800.
        Assert.Equal(resolution, host.Prefs.GetInt("Resolution"));
        Assert.True(On(host, "Colour Grading Toggle"));
        Assert.False(On(host, "Sea Toggle"));
    }

    [Theory]
    [InlineData("Ambient Sound Toggle", "AmbientSound")]
    [InlineData("Sea Toggle", "Sea")]
    [InlineData("Colour Grading Toggle", "amplifyColor")]
    public void A_toggle_stores_its_state_a_third_of_a_second_later_and_a_quick_on_off_stores_off(string toggle, string key)
    {
        // Nothing is seeded, so the toggle starts off and the first click turns it on.
        var (host, _) = Screen();
        using var _h = host;
        host.Click(toggle);
        Assert.True(On(host, toggle));
        // Two waits straddle the delay: at 0.2 s the key must not exist yet, at about 0.4 s it
        // must hold 3. The first check also shows that opening the screen does not write the key.
        host.Seconds(0.2f);
        Assert.False(host.Prefs.HasKey(key));
        host.Seconds(0.2f);
        Assert.Equal(3, host.Prefs.GetInt(key));

        host.Click(toggle);
        host.Click(toggle);
        host.Click(toggle);  // off, on, off again within 0.3 s
        Assert.False(On(host, toggle));
        // The key still holds 3 from the first part, so reading 0 proves that the last state was
        // written after the burst of clicks.
        host.Seconds(0.5f);
        Assert.Equal(0, host.Prefs.GetInt(key));
    }

    [Theory]
    [InlineData("Quality 0", 0, "Fastest")]
    [InlineData("Quality 3", 3, "Good")]
    [InlineData("Quality 5", 5, "Fantastic")]
    public void A_quality_button_stores_and_applies_its_level(string button, int level, string label)
    {
        var (host, _) = Screen();
        using var _h = host;
        host.Click(button);
        Assert.Equal(level, host.Prefs.GetInt("Quality"));
        // Level 3 is already the engine's default, so the rows for 0 and 5 are the ones that show
        // the level really changes.
        Assert.Equal(level, host.App.Quality.Level);
        Assert.False(host.App.Quality.ApplyExpensive);
        Assert.Equal(label, Label(host, "Quality State"));
    }

    [Theory]
    [InlineData(1, "Fast")]
    [InlineData(2, "Simple")]
    [InlineData(4, "Beautiful")]
    public void A_quality_level_without_a_button_is_stored_applied_and_named(int level, string name)
    {
        var (host, settings) = Screen();
        using var _h = host;
        // Puts a mark on a quality button first, so that its removal can be seen when a level
        // without a button is chosen.
        host.Click("Quality 5");
        Assert.Equal("Quality 5, Resolution 720", Marked(host));
        // Called on the component directly, since no button leads to levels 1, 2 or 4.
        settings.SetQualityLevel(level);
        Assert.Equal(level, host.Prefs.GetInt("Quality"));
        Assert.Equal(level, host.App.Quality.Level);
        Assert.Equal(name, Label(host, "Quality State"));
        // The stored value, engine level and label are checked straight after the call, the marks
        // after one more frame.
        host.Frame();
        Assert.Equal("Resolution 720", Marked(host));
    }

    [Theory]
    [InlineData("Resolution 506", 506, "506")]
    [InlineData("Resolution 1080", 1080, "1080P")]
    public void A_resolution_button_stores_the_height_and_leaves_the_screen_alone(string button, int height, string label)
    {
        var (host, _) = Screen();
        using var _h = host;
        // Value tuples compare element by element, so one assertion after the click covers the
        // request version and both dimensions.
        var before = (host.App.Screen.RequestVersion, host.App.Screen.Width, host.App.Screen.Height);
        host.Click(button);
        Assert.Equal(height, host.Prefs.GetInt("Resolution"));
        Assert.Equal(label, Label(host, "Resolution State"));
        Assert.Equal(before, (host.App.Screen.RequestVersion, host.App.Screen.Width, host.App.Screen.Height));
    }

    [Fact]
    public void The_main_menu_settings_panel_holds_the_screen()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        host.Click("Settings Button");
        Assert.NotNull(host.Find("Quality 3"));
        host.Click("Quality 3");
        Assert.Equal(3, host.Prefs.GetInt("Quality"));
        // No resolution was clicked or seeded, so this is the label the panel opens with in the
        // real menu.
        Assert.Equal("720P", Label(host, "Resolution State"));
    }

    // ---- in a level ----------------------------------------------------------------------------

    sealed class Level : IDisposable
    {
        public readonly GameHost Host = new();
        /// <summary>
        /// This and the fields below are filled by the scene callback during the load in the
        /// constructor, so they are set by the time a test sees the object.
        /// </summary>
        public AudioSource Ambient = null!;
        public MeshRenderer Sea = null!, Pier = null!;
        public Scene Scene = null!;

        public Level(int sound, int sea, int grade)
        {
            // Stored before the load, so the level finds the switches already set when it is
            // built.
            Host.Prefs.SetInt("AmbientSound", sound);
            Host.Prefs.SetInt("Sea", sea);
            Host.Prefs.SetInt("amplifyColor", grade);
            Host.App.Scenes.Register("Level Test", s =>
            {
                Scene = s;
                Ambient = SettingsLoaderRig.CreateAmbient(s);
                // Has to exist before the pier, which borrows its material, and before the loader
                // is attached, which is handed both the sound and the sea.
                Sea = SettingsLoaderRig.CreateSea(s, new Vector3(0, -0.5f, 0), new Vector2(200, 200));
                // Another object that shares the sea's material.
                Pier = s.Create("Pier").Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = Sea.SharedMaterial; });
                SettingsLoaderRig.Attach(s, Ambient, Sea);
            });
            Host.Load("Level Test");
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(3, 3, 0, true, "Water", false)]
    [InlineData(0, 0, 0, false, "Mobile/Diffuse", false)]
    [InlineData(1, 2, 3, false, "Mobile/Diffuse", true)]   // only 3 means yes
    [InlineData(3, 0, 3, true, "Mobile/Diffuse", true)]
    public void A_level_applies_sound_sea_and_grading(int sound, int sea, int grade, bool plays, string seaShader, bool graded)
    {
        using var l = new Level(sound, sea, grade);
        Assert.Equal(plays, l.Ambient.IsPlaying);
        // Switching the sea off must change what the sea draws with and nothing else. For the row
        // 1, 2, 3 the sea draws with Mobile/Diffuse, while the pier and the shared material both
        // stay on Water; editing the shared material in place would break the next two checks.
        Assert.Equal(seaShader, l.Sea.DrawnMaterial.Shader);
        Assert.Equal("Water", l.Pier.DrawnMaterial.Shader);
        Assert.Equal("Water", l.Sea.SharedMaterial.Shader);
        // A grade alpha above zero counts as graded: a stored 3 must give that, a stored 0 must
        // leave it at zero or below.
        Assert.Equal(graded, l.Scene.Environment.Grade.a > 0);
    }
}
