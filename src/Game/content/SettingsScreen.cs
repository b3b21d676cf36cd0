using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Aids;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The settings screen's content: the sound, sea and colour-grading switches, the quality buttons 0, 3
/// and 5 and the resolution buttons 506, 720 and 1080 with the labels that show the stored choices, all
/// wired to one <see cref="Settings"/>, and the steering choice (arrows or wheel) of <see cref="ControllSelection"/>. the parking aids' switches from the aid list, and how reverse engages and the steering returns. It fills a panel of about 700 x 500 reference pixels; the main
/// menu supplies the panel, its title and its close button.
/// </summary>
public static class SettingsScreen
{
    static readonly (int id, string label)[] QualityChoices = { (0, "Fastest"), (3, "Good"), (5, "Fantastic") };
    static readonly (int id, string label)[] ResolutionChoices = { (506, "506"), (720, "720P"), (1080, "1080P") };

    public static Settings Build(SceneObject parentPanel)
    {
        var topLeft = Vector2.Zero;

        // Switches down the left (sound, sea and grading, then the driving aids), the controls button under them.
        var row = new Vector2(320, 44);
        var sound = UiKit.Toggle(parentPanel, "Ambient Sound Toggle", "Ambient sound", topLeft, new Vector2(0, 0), row);
        var sea = UiKit.Toggle(parentPanel, "Sea Toggle", "Detailed sea", topLeft, new Vector2(0, 46), row);
        var grade = UiKit.Toggle(parentPanel, "Colour Grading Toggle", "Colour grading", topLeft, new Vector2(0, 92), row);
        UiKit.Label(parentPanel, "Settings Hint", "Sound, sea and grading apply when a level starts; resolution when you drive.",
            new Vector2(1, 0), new Vector2(0, 316), new Vector2(225, 60), 15, UiKit.TextMuted, TextAnchor.UpperLeft, shadow: false);

        var quality = Choice(parentPanel, "Quality", "GRAPHICS", 0);
        var resolution = Choice(parentPanel, "Resolution", "RESOLUTION", 104);

        var settings = parentPanel.Add<Settings>(s =>
        {
            s.AmbientSound = sound; s.Sea = sea; s.amplifyColor = grade;
            s.qualityState = quality; s.resolutionState = resolution;
        });
        sound.OnValueChanged.Add(_ => settings.Set_AmbientSound());
        sea.OnValueChanged.Add(_ => settings.Set_Sea());
        grade.OnValueChanged.Add(_ => settings.amplifyColor_Sea());

        ChoiceButtons(parentPanel, "Quality", QualityChoices, 40, settings.SetQualityLevel, settings.qualityMarks);
        ChoiceButtons(parentPanel, "Resolution", ResolutionChoices, 144, settings.SetResolution, settings.resolutionMarks);
        SteeringChoice(parentPanel, 208);

        var controlsPage = ControlsBlock(parentPanel);
        float below = AidSwitches(parentPanel, row, 144);
        UiKit.Button(parentPanel, "Controls Button", "CONTROLS", Vector2.Zero, new Vector2(0, below + 6), new Vector2(210, 48),
            () => controlsPage.SetActive(true), UiKit.Style.Secondary, 22, "gear");
        // The ghost of the best park, beside the controls button.
        var prefs = parentPanel.World.App.Prefs;
        var ghost = UiKit.Toggle(parentPanel, "Ghost Toggle", "Ghost", topLeft, new Vector2(222, below + 8), new Vector2(220, 44), Ghosts.GhostCar.SwitchOn(prefs));
        ghost.OnValueChanged.Add(on => prefs.SetInt(Ghosts.GhostCar.SwitchKey, on ? Keys.Yes : Keys.No));
        PageButtons(parentPanel);
        DrivingChoiceRows(parentPanel, 394);
        return settings;
    }

    /// <summary>
    /// How a level steers on screen: the arrows (0) or the steering wheel (1), stored under "Controll".
    /// Each button stores its scheme, lights its own mark and puts out the other's.
    /// </summary>
    static void SteeringChoice(SceneObject parent, float y)
    {
        var right = new Vector2(1, 0);
        UiKit.Label(parent, "Steering Caption", "STEERING", right, new Vector2(-180, y), new Vector2(170, 40), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        var choice = parent.Add<ControllSelection>();
        const float width = 160, gap = 10;
        var names = new[] { "ARROWS", "WHEEL" };
        var buttons = new Button[2];
        var marks = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            float x = -(1 - i) * (width + gap);
            buttons[i] = UiKit.Button(parent, "Controls " + (i == 0 ? "Arrows" : "Wheel"), names[i], right, new Vector2(x, y + 40), new Vector2(width, 56), null, UiKit.Style.Secondary, 22);
            marks[i] = UiKit.SelectedMark(buttons[i].Owner);
            marks[i].Name = "Controls Mark " + i;
        }
        for (int i = 0; i < 2; i++)
        {
            int id = i;
            var own = marks[i]; var other = marks[1 - i];
            buttons[i].OnClick.Add(() => { choice.SelectControl(id); choice.SetFalse(other); own.SetActive(true); });
        }
        parent.Add<ControllShown>(c => { c.arrows = marks[ControllShown.Arrows]; c.wheel = marks[ControllShown.Wheel]; });
    }

    /// <summary>The controls page, opened over the whole settings window by the button under the switches.</summary>
    static SceneObject ControlsBlock(SceneObject parentPanel)
    {
        // The page covers the settings screen's full-window root, so it opens and closes with it.
        var over = parentPanel;
        while (over.Parent != null && over.Parent.GetComponent<Canvas>() == null) over = over.Parent;
        return ControlsPage.Build(over);
    }

    /// <summary>The sound and frame-rate page and the ABOUT page, opened by buttons in the screen's bottom corners.</summary>
    static void PageButtons(SceneObject parentPanel)
    {
        var over = parentPanel;
        while (over.Parent != null && over.Parent.GetComponent<Canvas>() == null) over = over.Parent;
        var sound = SoundAndFrameRatePage.Build(over);
        var about = AboutPage.Build(over);
        // In the screen's bottom corners, either side of where the main menu puts its DONE button.
        UiKit.Button(parentPanel, "About Button", "ABOUT", new Vector2(0, 1), new Vector2(0, 44), new Vector2(180, 52),
            () => about.SetActive(true), UiKit.Style.Ghost, 20);
        UiKit.Button(parentPanel, "Sound Button", "SOUND & FPS", new Vector2(1, 1), new Vector2(0, 44), new Vector2(200, 52),
            () => sound.SetActive(true), UiKit.Style.Secondary, 20);
    }

    // ---- driving aids ----
    /// <summary>One switch per parking aid, in the aid list's order, from <paramref name="y"/> down; returns where they end.</summary>
    static float AidSwitches(SceneObject parent, Vector2 row, float y)
    {
        var aids = parent.Add<AidSettings>();
        foreach (var aid in Controls.ParkingAids.All)
        {
            var id = aid.Id;
            var toggle = UiKit.Toggle(parent, aid.ToggleName, aid.Label, Vector2.Zero, new Vector2(0, y), row);
            aids.switches[(int)id] = toggle;
            toggle.OnValueChanged.Add(_ => aids.Changed(id));
            y += 46;
        }
        return y;
    }

    // ---- pedals and steering keys ----
    static readonly (string name, string caption, string yes, string no)[] DrivingRows =
    {
        ("Reverse", "Reverse", "HOLD THE BRAKE", "PRESS IT AGAIN"),
        ("Steering Return", "Steering returns to centre", "YES", "NO"),
    };

    /// <summary>Two rows across the screen's foot: how reverse engages, and whether the steering returns to the centre.</summary>
    static void DrivingChoiceRows(SceneObject parent, float y)
    {
        var choices = parent.Add<DrivingChoices>();
        var right = new Vector2(1, 0);
        const float width = 176, gap = 10, height = 42;
        for (int r = 0; r < DrivingRows.Length; r++)
        {
            var (name, caption, yes, no) = DrivingRows[r];
            float rowY = y + r * (height + 6);
            UiKit.Label(parent, name + " Caption", caption, Vector2.Zero, new Vector2(0, rowY), new Vector2(330, height), 22, align: TextAnchor.MiddleLeft);
            var yesButton = UiKit.Button(parent, name + " Yes", yes, right, new Vector2(-(width + gap), rowY), new Vector2(width, height), null, UiKit.Style.Secondary, 18);
            var noButton = UiKit.Button(parent, name + " No", no, right, new Vector2(0, rowY), new Vector2(width, height), null, UiKit.Style.Secondary, 18);
            var yesMark = UiKit.SelectedMark(yesButton.Owner); yesMark.Name = name + " Yes Mark";
            var noMark = UiKit.SelectedMark(noButton.Owner); noMark.Name = name + " No Mark";
            if (r == 0)
            {
                choices.holdMark = yesMark; choices.pressMark = noMark;
                yesButton.OnClick.Add(() => choices.SetReverseByHolding(true));
                noButton.OnClick.Add(() => choices.SetReverseByHolding(false));
            }
            else
            {
                choices.returnsMark = yesMark; choices.staysMark = noMark;
                yesButton.OnClick.Add(() => choices.SetSteeringReturns(true));
                noButton.OnClick.Add(() => choices.SetSteeringReturns(false));
            }
        }
    }

    /// <summary>A caption with the current choice beside it; the text shows what is stored.</summary>
    static Text Choice(SceneObject parent, string name, string caption, float y)
    {
        var right = new Vector2(1, 0);
        UiKit.Label(parent, name + " Caption", caption, right, new Vector2(-180, y), new Vector2(170, 40), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        // Before the screen opens the stored choice is not known; the set-up fills it in.
        return UiKit.Label(parent, name + " State", "", right, new Vector2(0, y), new Vector2(170, 40), 26, UiKit.Accent, TextAnchor.MiddleRight, bold: true);
    }

    static void ChoiceButtons(SceneObject parent, string name, (int id, string label)[] choices, float y, Action<int> choose, List<(int, SceneObject)> marks)
    {
        const float width = 104, gap = 10;
        for (int i = 0; i < choices.Length; i++)
        {
            int id = choices[i].id;
            float x = -(choices.Length - 1 - i) * (width + gap);
            var b = UiKit.Button(parent, name + " " + id, choices[i].label, new Vector2(1, 0), new Vector2(x, y), new Vector2(width, 56),
                () => choose(id), UiKit.Style.Secondary, 22);
            marks.Add((id, UiKit.SelectedMark(b.Owner)));
        }
    }
}
