/*
 * Builds the level picker's whole object tree in one pass and wires it to a LevelSelect component.
 * Build makes the panel, heading, pages, arrows and night control, and calls Tile once for each
 * career level. The two methods keep no state of their own: whatever has to change later is handed
 * to LevelSelect, by field or by appending to its lists. Those lists have no keys, so a tile, its
 * level, its labels and its lock are matched only by career order, and tiles must be built in that
 * order.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The garage's level panel: a tab strip (the career; room for the player's own levels and a daily
/// level beside it), the chapter's heading with its star count and dots, its six tiles in two rows of
/// three between the paging arrows, and the night switch. Each tile shows the level's title, number,
/// stars, best time and best grade; a locked tile is veiled with a padlock in its lower corner, clear
/// of the title.
/// </summary>
static class LevelPanel
{
    /// <summary>
    /// Tile size and gaps in panel units. Three columns give a grid 3 * 212 + 2 * 20 = 676 wide,
    /// which leaves 162 on each side of the 1000-wide panel for the paging arrows.
    /// </summary>
    const float TileW = 212, TileH = 150, GapX = 20, GapY = 16;
    public static readonly Vector2 Size = new(1000, 560);

    /// <summary>
    /// Returns the menu object together with its LevelSelect, already holding the career's levels
    /// and the controls. An empty career still gives a working tree with one page and one dot, but
    /// no tiles.
    /// </summary>
    public static (SceneObject menu, LevelSelect select) Build(Scene s, SceneObject ui, VehicleType type, IReadOnlyList<CareerLevel> career)
    {
        var inv = CultureInfo.InvariantCulture;
        var menu = UiKit.Panel_(ui, "LevelSelectMenu", new Vector2(0.5f, 0.5f), new Vector2(0, 46), Size);
        // The levels go in with the same order that the tile loop uses below, so the position
        // passed to LoadLevel is also an index into this list.
        var select = menu.Add<LevelSelect>(l => { l.vehicleType = type; l.LevelSelectMenu = menu; l.levels.AddRange(career); });

        // The tabs: the career now; others go to the right of it.
        var tabs = UiKit.Group(menu, "Level Tabs", false);
        UiKit.Rect(tabs).At(new Vector2(0, 0), new Vector2(24, 18), new Vector2(420, 44));
        var careerTab = UiKit.Panel_(tabs, "Career Tab", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(140, 40), UiKit.PanelLight, 12);
        UiKit.Rect(careerTab).Pivot = new Vector2(0, 0.5f);
        UiKit.Label(careerTab, "Career Tab Text", "CAREER", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 36), 20, UiKit.Accent, bold: true);

        // The heading, star count and note are created empty; LevelSelect keeps the references so
        // that their text can be set when a chapter is shown.
        select.chapterTitle = UiKit.Label(menu, "Chapter Title", "", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(420, 48), 32, bold: true);
        var starBox = UiKit.Panel_(menu, "Chapter Stars", new Vector2(1, 0), new Vector2(-24, 18), new Vector2(150, 44), Color.Bytes(255, 255, 255, 18), 12);
        var starIcon = s.Create("Chapter Stars Icon", starBox);
        starIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(28, 28), new Vector2(0, 0.5f));
        starIcon.Add<Image>(i => { i.Icon = "star"; i.Color = UiKit.Accent; i.RaycastTarget = false; });
        select.chapterStars = UiKit.Label(starBox, "Chapter Stars Text", "", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(100, 40), 22, UiKit.Accent, TextAnchor.MiddleRight, bold: true);
        select.chapterNote = UiKit.Label(menu, "Chapter Note", "", new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(600, 26), 18, UiKit.TextMuted, bold: true);

        // At least one chapter, so that the dots and pages are never empty lists.
        int chapters = Math.Max(1, Career.ChapterCount(career.Count));
        // Dots are 12 wide at a pitch of 18, so the last one has no gap after it. With three
        // chapters the row is 48 wide and the centres fall at -18, 0 and 18, centred on the panel.
        float dotsW = chapters * 18 - 6;
        for (int c = 0; c < chapters; c++)
        {
            var dot = s.Create("Chapter Dot " + (c + 1), menu);
            dot.Add<RectTransform>().At(new Vector2(0.5f, 0), new Vector2(-dotsW / 2 + 6 + c * 18, 68), new Vector2(12, 12));
            select.chapterDots.Add(dot.Add<Image>(i => { i.Circle = true; i.RaycastTarget = false; }));
        }

        float gridW = 3 * TileW + 2 * GapX, top = 122;
        for (int c = 0; c < chapters; c++)
        {
            var page = UiKit.Group(menu, "Chapter " + (c + 1));
            // Pages are stacked in the same place and added in the same order as the dots, so one
            // chapter index serves both lists.
            select.chapters.Add(page);
            for (int k = 0; k < Career.ChapterSize; k++)
            {
                int p = c * Career.ChapterSize + k;
                // The last chapter may be short: with 8 levels and chapters of six, the second
                // page stops after two tiles.
                if (p >= career.Count) break;
                // Column is k % 3 and row is k / 3, measured from the panel's top centre. Tile 0
                // lands at (-232, 122) and tile 4 at (0, 288).
                var pos = new Vector2(-gridW / 2 + TileW / 2 + (k % 3) * (TileW + GapX), top + (k / 3) * (TileH + GapY));
                Tile(s, page, select, p, career[p].Title, career[p].ParSeconds, pos);
            }
        }
        // The arrows sit 66 outside the grid's edges. Their height is the middle of the gap
        // between the two rows, 280, less half of the 72-high button.
        var prev = UiKit.IconButton(menu, "Prev Chapter", "left", new Vector2(0.5f, 0), new Vector2(-gridW / 2 - 66, top + TileH + GapY / 2 - 36), 72, select.PrevChapter);
        var next = UiKit.IconButton(menu, "Next Chapter", "right", new Vector2(0.5f, 0), new Vector2(gridW / 2 + 66, top + TileH + GapY / 2 - 36), 72, select.NextChapter);
        select.prevChapter = prev.Owner;
        select.nextChapter = next.Owner;

        if (type != VehicleType.Truck)
        {
            // Only classes other than Truck get the switch, so nightMode stays unassigned for
            // trucks and code using it must allow for that. The handler drops the new value it is
            // given and leaves SetNightMode to find the state itself.
            var night = UiKit.Toggle(menu, "Night Mode", "NIGHT MODE", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(340, 52));
            night.OnValueChanged.Add(_ => select.SetNightMode());
            select.nightMode = night;
        }
        else UiKit.Label(menu, "Day Note", "Trucks work by day", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(400, 40), 24, UiKit.TextMuted);
        _ = inv;
        return (menu, select);
    }

    /// <summary>One level's tile: title on top, number, stars, then best time and grade along the bottom.</summary>
    static void Tile(Scene s, SceneObject page, LevelSelect select, int position, string title, float par, Vector2 pos)
    {
        // Shown and named from 1, while position, which the click passes on, counts from 0.
        string n = (position + 1).ToString(CultureInfo.InvariantCulture);
        var b = UiKit.Button(page, "Level " + n, "", new Vector2(0.5f, 0), pos, new Vector2(TileW, TileH), () => select.LoadLevel(position), UiKit.Style.Secondary);
        UiKit.Rect(b.Owner).Pivot = new Vector2(0.5f, 0);
        var o = b.Owner;
        UiKit.Label(o, "Level Caption " + n, title.ToUpperInvariant(), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(TileW - 16, 44), 17, UiKit.TextLight, bold: true);
        UiKit.Label(o, "Level Number " + n, n, new Vector2(0, 0.5f), new Vector2(14, 6), new Vector2(70, 48), 40, bold: true, align: TextAnchor.MiddleLeft);
        // Adds exactly three stars to one flat list, left to right, so the tile at position p owns
        // entries 3p to 3p + 2. Adding or skipping a star here would shift the stars of the tiles
        // after it.
        for (int k = 0; k < 3; k++)
        {
            var st = s.Create("Level Star " + n + "." + (k + 1), o);
            st.Add<RectTransform>().At(new Vector2(1, 0.5f), new Vector2(-14 - (2 - k) * 34, 6), new Vector2(30, 30), new Vector2(1, 0.5f));
            select.stars.Add(st.Add<Image>(i => { i.Icon = "star"; i.Color = LevelSelect.StarDim; i.RaycastTarget = false; }));
        }
        // The level's par, from the autopilot's proof, under its title.
        UiKit.Label(o, "Level Par " + n, "PAR " + Mission.ParkScore.Clock(par)[..5], new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(TileW - 16, 18), 13, UiKit.TextMuted, bold: true);
        // One time label and one grade label per tile, so both lists are indexed directly by
        // position.
        select.bestTime.Add(UiKit.Label(o, "Best Time " + n, "00:00", new Vector2(0, 1), new Vector2(14, -6), new Vector2(90, 26), 18, UiKit.TextLight, TextAnchor.MiddleLeft));
        select.bestGrade.Add(UiKit.Label(o, "Best Grade " + n, "", new Vector2(1, 1), new Vector2(-14, -6), new Vector2(100, 26), 16, UiKit.Accent, TextAnchor.MiddleRight, bold: true));
        // A locked tile is veiled, not covered: its title and number still read, the padlock sits low in its corner.
        var veil = UiKit.Panel_(o, "Lock " + n, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileW, TileH), Color.Bytes(10, 16, 30, 110), 16);
        // The veil covers the whole button, so it must not catch the pointer itself; the badge and
        // icon above it are set the same way.
        veil.GetComponent<Image>()!.RaycastTarget = false;
        var badge = UiKit.Panel_(veil, "Lock Badge " + n, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(36, 36), UiKit.Danger);
        var badgeImage = badge.GetComponent<Image>()!;
        badgeImage.Circle = true; badgeImage.Outline = Color.White; badgeImage.OutlineWidth = 2; badgeImage.RaycastTarget = false;
        var li = s.Create("Lock Icon " + n, badge);
        li.Add<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        li.Add<Image>(im => { im.Icon = "lock"; im.Color = UiKit.TextLight; im.RaycastTarget = false; });
        // Badge and icon are children of the veil, so showing or hiding this one object switches
        // the entire locked look.
        select.Locks.Add(veil);
    }
}
