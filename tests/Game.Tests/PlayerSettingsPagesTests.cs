/*
 * Drives the settings screen's pages by clicking named buttons in a GameHost, then reads back
 * label texts, stored prefs, the screen's frame rate and the mixer's volumes. MenuWithPage does
 * the shared opening steps and hands over a host the test must dispose. The two restart tests open
 * one host after another on the same temporary folder, so what the first stored is what the second
 * starts from. The mix test skips the menu and builds its own small scene, and the about page is
 * compared with licence, project and font files found through RepositoryRoot.
 */
using System.Text.RegularExpressions;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The settings screen's SOUND & FPS and ABOUT pages, opened and used through the main menu as a player does.</summary>
public class PlayerSettingsPagesTests
{
    /// <summary>
    /// Two hosts given the same folder share stored settings, which is how a restart is played out.
    /// The caller owns the returned host.
    /// </summary>
    static GameHost MenuWithPage(string pageButton, string? folder = null)
    {
        var host = new GameHost(folder);
        host.Load(MainMenuScene.Name);
        host.Frames(2);
        host.Click("Settings Button");
        host.Click(pageButton);
        return host;
    }

    /// <summary>
    /// A choice counts as marked when its "Selected" object can be found. Returning every marked
    /// label lets a test catch two marks at once as well as none.
    /// </summary>
    static string[] MarkedFrameRates(GameHost h) =>
        StoredSettings.FrameRates.Where(r => h.Find("Frame Rate " + r.label + " Selected") != null).Select(r => r.label).ToArray();

    [Theory]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("UNLIMITED", Screen.FrameRateUnlimited)]
    [InlineData("VSYNC", Screen.FrameRateVSync)]
    public void A_frame_rate_chosen_on_the_settings_screen_applies_at_once_and_again_after_a_restart(string label, int value)
    {
        // The GUID gives each theory case a store of its own, so no case starts from another's
        // saved choice.
        var folder = Path.Combine(Path.GetTempPath(), "curbside-fps-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the next one opens the folder, so the second start
            // depends on what was stored and not on live state.
            using (var host = MenuWithPage("Sound Button", folder))
            {
                // A fresh game waits for the display, and says so.
                Assert.Equal(Screen.FrameRateVSync, host.App.Screen.FrameRate);
                Assert.Equal(new[] { "VSYNC" }, MarkedFrameRates(host));
                // Moving to 60 first makes the later click a real change. VSYNC skips this, so its
                // click picks the value already in force, and the version must still rise.
                if (label != "VSYNC") host.Click("Frame Rate 60");
                int version = host.App.Screen.FrameRateVersion;
                host.Click("Frame Rate " + label);
                Assert.Equal(value, host.App.Screen.FrameRate);
                Assert.True(host.App.Screen.FrameRateVersion > version, "the window is asked again, so it applies the choice");
                Assert.Equal(new[] { label }, MarkedFrameRates(host));
                // Menus still answer: the page closes and the settings screen is there behind it.
                host.Click("Sound Done");
                Assert.Null(host.Find(SoundAndFrameRatePage.PanelName));
                Assert.NotNull(host.Find("Settings Close"));
            }
            using (var again = new GameHost(folder))
            {
                // Checked before any scene is loaded: the saved rate has to be applied as the host
                // starts, not when the settings page opens.
                Assert.Equal(value, again.App.Screen.FrameRate);
                again.Load(MainMenuScene.Name);
                again.Click("Settings Button");
                again.Click("Sound Button");
                Assert.Equal(new[] { label }, MarkedFrameRates(again));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_saved_frame_rate_that_is_not_one_of_the_choices_runs_with_vsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "curbside-fps-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 77 matches none of the offered rates. It is written straight to the store because no
            // button could choose it.
            using (var host = new GameHost(folder)) host.Prefs.SetInt(Keys.FrameRate, 77);
            // Declared inside the try, so this host is disposed before the finally block deletes
            // its folder.
            using var again = new GameHost(folder);
            Assert.Equal(Screen.FrameRateVSync, again.App.Screen.FrameRate);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_volume_sliders_start_full_step_with_their_buttons_follow_the_pointer_and_drive_the_mixer()
    {
        using var host = MenuWithPage("Sound Button");
        var mixer = host.App.Audio;
        foreach (var v in StoredSettings.Volumes)
        {
            Assert.Equal("100 %", host.Find("Volume " + v.Label + " Value")!.GetComponent<Text>()!.Value);
            // With no key stored the volume reads as 100 %, and merely opening the page must not
            // write one.
            Assert.False(host.Prefs.HasKey(v.Key));
        }
        // FullMaster is the mixer level that 100 % stands for, so 80 % is expected as FullMaster *
        // 0.8 and not as 0.8.
        Assert.Equal(StoredSettings.FullMaster, mixer.MasterVolume, 4);

        // A click moves the volume by 10: 100, 90, 80.
        host.Click("Volume MASTER Down");
        host.Click("Volume MASTER Down");
        Assert.Equal(80, host.Prefs.GetInt(Keys.VolumeMaster));
        Assert.Equal(StoredSettings.FullMaster * 0.8f, mixer.MasterVolume, 4);
        // Three steps up from 80 would make 110; the third has to stop at 100.
        host.Click("Volume MASTER Up");
        host.Click("Volume MASTER Up");
        host.Click("Volume MASTER Up");
        Assert.Equal(100, host.Prefs.GetInt(Keys.VolumeMaster));

        // A press a quarter of the way along the engine's bar, then a drag to its far end and beyond.
        var bar = host.Find("Volume ENGINE Bar")!.GetComponent<RectTransform>()!.ScreenRect;
        // A quarter of the bar's width from its left edge is 25 %. The press alone must set that
        // value, before any drag.
        host.Input.MousePosition = new System.Numerics.Vector2(bar.X + bar.W * 0.25f, bar.Y + bar.H / 2);
        host.Frame();
        host.Input.SetMouseButton(0, true);
        host.Frame();
        Assert.Equal(25, host.Prefs.GetInt(Keys.VolumeEngine));
        Assert.Equal(0.25f, mixer.ChannelVolume(AudioChannel.Engine), 2);
        // Dragging a full bar width from the quarter mark ends at 1.25 widths, so the value must
        // be held at 100.
        host.Drag(new System.Numerics.Vector2(bar.W, 0));
        host.PointerUp();
        Assert.Equal(100, host.Prefs.GetInt(Keys.VolumeEngine));
        Assert.Equal("100 %", host.Find("Volume ENGINE Value")!.GetComponent<Text>()!.Value);

        // Ten steps bring 100 down to 0 and the last two must leave it there, not below.
        for (int i = 0; i < 12; i++) host.Click("Volume AMBIENCE Down");
        Assert.Equal(0, host.Prefs.GetInt(Keys.VolumeAmbience));
        Assert.Equal(0f, mixer.ChannelVolume(AudioChannel.Ambience));
        Assert.Equal(1f, mixer.ChannelVolume(AudioChannel.Effects));
    }

    [Fact]
    public void A_channel_turned_down_silences_only_its_own_sources_in_the_mix()
    {
        using var host = new GameHost();
        host.App.Scenes.Register("Mix Test", s =>
        {
            // Each sample is 0.1, so the expected level does not depend on how far into the clip
            // the mixer has read.
            var clip = new AudioClip("tone", Enumerable.Repeat(0.1f, 4410).ToArray(), 44100);
            s.Create("Engine").Add<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Channel = AudioChannel.Engine; a.PlayOnAwake = true; });
            // No channel is set here, so this source stays on the default one and must still be
            // heard once the engine channel is at zero.
            s.Create("Horn").Add<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.PlayOnAwake = true; });
        });
        host.Load("Mix Test");
        var mixer = host.App.Audio;
        // A master of 1 keeps the expected levels below free of a scaling factor.
        mixer.MasterVolume = 1f;
        var both = new float[64];
        mixer.Mix(both, 44100, default);
        mixer.SetChannelVolume(AudioChannel.Engine, 0f);
        var effectsOnly = new float[64];
        mixer.Mix(effectsOnly, 44100, default);
        // The mixer sums the sources and passes the sum through tanh: 0.1 + 0.1 gives tanh(0.2),
        // about 0.197, and the horn alone gives tanh(0.1), about 0.0997.
        Assert.Equal(MathF.Tanh(0.2f), both[10], 4);
        Assert.Equal(MathF.Tanh(0.1f), effectsOnly[10], 4);
    }

    [Fact]
    public void The_about_page_shows_the_version_and_every_shipped_library_font_and_runtime_with_its_licence()
    {
        using var host = MenuWithPage("About Button");
        // Fails with the missing object's name, which tells more than a null reference would.
        string Text(string name) => host.Find(name)?.GetComponent<Text>()?.Value ?? throw new Xunit.Sdk.XunitException($"'{name}' is not on the page");
        Assert.Equal(GameInfo.TitleAndVersion, Text("About Version"));

        var root = RepositoryRoot();
        var licences = Path.Combine(root, "assets", GameInfo.LicenceFolder);
        foreach (var c in GameInfo.Credits)
        {
            Assert.Equal(c.Name + " " + c.Version, Text(AboutPage.CreditName(c)));
            Assert.Equal(c.Licence, Text(AboutPage.CreditName(c) + " Licence"));
            Assert.Equal(c.NoticeFile, Text(AboutPage.CreditName(c) + " Notice"));
            // The notice in the assets (which the build copies beside the program) carries the copyright the page shows.
            var notice = File.ReadAllText(Path.Combine(licences, c.NoticeFile));
            Assert.Contains(c.Copyright.Split(';')[0].Replace("Copyright (c) ", "", StringComparison.OrdinalIgnoreCase).Replace("Copyright (C) ", ""), notice);
        }

        // Every package the shipped projects reference is credited, at the version they reference.
        foreach (var project in new[] { "Engine/Engine.csproj", "Engine.Desktop/Engine.Desktop.csproj", "Game/Game.csproj", "App/App.csproj" })
            foreach (Match m in Regex.Matches(File.ReadAllText(Path.Combine(root, "src", project)), "<PackageReference Include=\"([^\"]+)\" Version=\"([^\"]+)\""))
            {
                // SingleOrDefault throws if two credits name the same package, so a duplicate
                // entry fails here too.
                var credit = GameInfo.Credits.SingleOrDefault(c => c.Package == m.Groups[1].Value);
                Assert.True(credit != null, $"{m.Groups[1].Value} ({project}) ships with the game but the ABOUT page does not credit it");
                Assert.Equal(m.Groups[2].Value, credit!.Version);
            }
        // Every font shipped is one the page credits.
        foreach (var font in Directory.GetFiles(Path.Combine(root, "assets", "fonts")))
            Assert.StartsWith("DejaVu", Path.GetFileName(font));

        host.Click("About Done");
        Assert.Null(host.Find(AboutPage.PanelName));
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Curbside.sln. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Curbside.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }

    [Fact]
    public void The_main_menu_shows_the_version_in_its_corner()
    {
        using var host = new GameHost();
        host.Load(MainMenuScene.Name);
        Assert.Equal(GameInfo.TitleAndVersion, host.Find("Version Label")!.GetComponent<Text>()!.Value);
        // Three dotted numbers must end the text, so a suffix such as "-beta" would fail.
        Assert.Matches(@"^Curbside \d+\.\d+\.\d+$", GameInfo.TitleAndVersion);
    }
}
