using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Menus;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The main menu says what went wrong instead of staying silent.</summary>
public class MenuNoticeTests
{
    static string Shown(GameHost h) => h.Find("Notice") == null ? "" : h.Find("Notice Title")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_damaged_save_is_told_once_with_where_the_old_file_went()
    {
        var dir = Path.Combine(Path.GetTempPath(), "curbside-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.txt"), "not a save at all\n");
        try
        {
            using (var h = new GameHost(dir))
            {
                h.Load("MainMenu");
                Assert.Equal(SaveNotice.Title, Shown(h));
                var aside = h.Prefs.KeptAsidePath!;
                Assert.True(File.Exists(aside));
                Assert.Contains(aside, h.Find("Notice Text")!.GetComponent<Text>()!.Value);
                // Nothing behind it can be pressed while it is up; OK closes it.
                h.Click("Settings Button");
                Assert.Null(h.Find("SettingsPanel"));
                h.Click("Notice OK");
                Assert.Equal("", Shown(h));
                // Once a run: back on the menu, it is not shown again.
                h.Load("Garage Car");
                h.Load("MainMenu");
                Assert.Equal("", Shown(h));
                Assert.Equal(1400, h.Prefs.GetInt("Coins"));
            }
            // The next start reads the fresh save and says nothing.
            using (var h = new GameHost(dir))
            {
                h.Load("MainMenu");
                Assert.Null(h.Prefs.KeptAsidePath);
                Assert.Equal("", Shown(h));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("Rate Button", false, true)]
    [InlineData("Video Button", false, true)]
    [InlineData("Rate Button", true, false)]
    public void A_page_that_cannot_be_opened_says_so(string button, bool opens, bool told)
    {
        using var h = new GameHost(urlOpener: _ => opens);
        h.Load("MainMenu");
        h.Click(button);
        Assert.Single(h.App.OpenedUrls);
        Assert.Equal(told ? MenuNotice.NoOpenerTitle : "", Shown(h));
        if (!told) return;
        Assert.Contains(h.App.OpenedUrls[0], h.Find("Notice Text")!.GetComponent<Text>()!.Value);
        // The address has a line of its own, and the text's box lies between the title and OK, inside the dialog.
        Assert.EndsWith("\n" + h.App.OpenedUrls[0], h.Find("Notice Text")!.GetComponent<Text>()!.Value);
        h.App.Ui.Layout();
        UiRect Box(string name) => h.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var (dialog, title, text, ok) = (Box("Notice Box"), Box("Notice Title"), Box("Notice Text"), Box("Notice OK"));
        Assert.True(title.Y + title.H <= text.Y, "the title runs into the text");
        Assert.True(text.Y + text.H <= ok.Y, "the text runs into OK");
        Assert.True(dialog.X <= text.X && text.X + text.W <= dialog.X + dialog.W && ok.Y + ok.H <= dialog.Y + dialog.H);
        h.PressKey(Key.Escape);
        h.Frame();
        Assert.Equal("", Shown(h));
    }
}
