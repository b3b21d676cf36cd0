/*
 * Builds a modal page in code and hands it back hidden. Build sizes the window from the number of
 * credits, lays out the headings, adds a row of four labels per credit, then ties the folder line
 * and the DONE button to the bottom edge. The caller opens the page by activating the returned
 * object.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The settings screen's ABOUT page: the game's name and version, then every library, font and runtime it
/// ships with its version, licence and copyright, and where the full licence texts lie beside the program.
/// </summary>
public static class AboutPage
{
    public const string PanelName = "AboutPanel";

    /// <summary>The name of a credit's line on the page ("About Credit Jitter2").</summary>
    public static string CreditName(Credit c) => "About Credit " + c.Name;

    /// <summary>Builds the page over <paramref name="over"/> (a full-window object), hidden until opened.</summary>
    public static SceneObject Build(SceneObject over)
    {
        var root = UiKit.Modal(UiKit.Backdrop(over, PanelName));
        var credits = GameInfo.Credits;
        const float top = 214, row = 62;
        // Rows start 214 units down and take 62 each, with 150 kept below them for the folder line
        // and button: 5 credits give 214 + 310 + 150 = 674.
        float height = top + credits.Length * row + 150;
        var window = UiKit.Panel_(root, "About Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, height), UiKit.Opaque);
        // Anchor y 0 is the window's top edge and 1 its bottom, with offsets growing downwards, so
        // items tied to the bottom use negative ones.
        var left = new Vector2(0, 0);
        UiKit.Label(window, "About Title", "ABOUT", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(600, 56), 38, UiKit.Accent, bold: true);
        UiKit.Label(window, "About Version", GameInfo.TitleAndVersion, new Vector2(0.5f, 0), new Vector2(0, 98), new Vector2(900, 40), 28, UiKit.TextLight, bold: true, shadow: false);
        UiKit.Label(window, "About Line", "A driving and parking game. Made with these, under their licences:", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(900, 30), 19, UiKit.TextMuted, shadow: false);
        UiKit.Label(window, "About Head Name", "SHIPPED WITH", left, new Vector2(50, 176), new Vector2(300, 30), 18, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        UiKit.Label(window, "About Head Licence", "LICENCE", left, new Vector2(660, 176), new Vector2(290, 30), 18, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        for (int i = 0; i < credits.Length; i++)
        {
            var c = credits[i];
            // Both lines of a row share its 62 units, the second 28 lower: for i = 2, y is 214 +
            // 124 = 338 and the second line is at 366.
            float y = top + i * row;
            UiKit.Label(window, CreditName(c), c.Name + " " + c.Version, left, new Vector2(50, y), new Vector2(600, 30), 22, UiKit.TextLight, TextAnchor.MiddleLeft, bold: true, shadow: false);
            UiKit.Label(window, CreditName(c) + " Copyright", c.Copyright, left, new Vector2(50, y + 28), new Vector2(600, 26), 16, UiKit.TextMuted, TextAnchor.MiddleLeft, shadow: false);
            UiKit.Label(window, CreditName(c) + " Licence", c.Licence, left, new Vector2(660, y), new Vector2(290, 30), 20, UiKit.Accent, TextAnchor.MiddleLeft, shadow: false);
            UiKit.Label(window, CreditName(c) + " Notice", c.NoticeFile, left, new Vector2(660, y + 28), new Vector2(290, 26), 15, UiKit.TextMuted, TextAnchor.MiddleLeft, shadow: false);
        }
        // Resolved from the program's own directory, not the working directory, so the path shown
        // does not depend on where the game was started.
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", GameInfo.LicenceFolder);
        UiKit.Label(window, "About Notices", "The full licence texts are in " + folder, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(920, 30), 16, UiKit.TextMuted, shadow: false);
        // DONE only deactivates the page, so the same object can be shown again without a rebuild.
        UiKit.Button(window, "About Done", "DONE", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(240, 56), () => root.SetActive(false), UiKit.Style.Primary, 26, "check").IsCancel = true;
        root.SetActive(false);
        return root;
    }
}
