using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The settings screen's content: the sound, sea and colour-grading switches, the quality buttons 0, 3
/// and 5 and the resolution buttons 506, 720 and 1080 with the labels that show the stored choices, all
/// wired to one <see cref="Settings"/>. It fills a panel of about 700 x 360 reference pixels; the main
/// menu supplies the panel, its title and its close button.
/// </summary>
public static class SettingsScreen
{
    static readonly (int id, string label)[] QualityChoices = { (0, "Fastest"), (3, "Good"), (5, "Fantastic") };
    static readonly (int id, string label)[] ResolutionChoices = { (506, "506"), (720, "720P"), (1080, "1080P") };

    public static Settings Build(SceneObject parentPanel)
    {
        var topLeft = Vector2.Zero;

        var sound = UiKit.Toggle(parentPanel, "Ambient Sound Toggle", "Ambient sound", topLeft, new Vector2(0, 20), new Vector2(320, 56));
        var sea = UiKit.Toggle(parentPanel, "Sea Toggle", "Detailed sea", topLeft, new Vector2(0, 96), new Vector2(320, 56));
        var grade = UiKit.Toggle(parentPanel, "Colour Grading Toggle", "Colour grading", topLeft, new Vector2(0, 172), new Vector2(320, 56));
        UiKit.Label(parentPanel, "Settings Hint", "Sound, sea and grading apply when a level starts; resolution when you drive.",
            topLeft, new Vector2(0, 256), new Vector2(320, 80), 18, UiKit.TextMuted, TextAnchor.UpperLeft, shadow: false);

        var quality = Choice(parentPanel, "Quality", "GRAPHICS", 20);
        var resolution = Choice(parentPanel, "Resolution", "RESOLUTION", 190);

        var settings = parentPanel.Add<Settings>(s =>
        {
            s.AmbientSound = sound; s.Sea = sea; s.amplifyColor = grade;
            s.qualityState = quality; s.resolutionState = resolution;
        });
        sound.OnValueChanged.Add(_ => settings.Set_AmbientSound());
        sea.OnValueChanged.Add(_ => settings.Set_Sea());
        grade.OnValueChanged.Add(_ => settings.amplifyColor_Sea());

        ChoiceButtons(parentPanel, "Quality", QualityChoices, 70, settings.SetQualityLevel, settings.qualityMarks);
        ChoiceButtons(parentPanel, "Resolution", ResolutionChoices, 240, settings.SetResolution, settings.resolutionMarks);

        ControlsBlock(parentPanel);
        return settings;
    }

    /// <summary>The controls page: a button under the switches opens it over the whole settings window.</summary>
    static void ControlsBlock(SceneObject parentPanel)
    {
        // The page covers the settings screen's full-window root, so it opens and closes with it.
        var over = parentPanel;
        while (over.Parent != null && over.Parent.GetComponent<Canvas>() == null) over = over.Parent;
        var page = ControlsPage.Build(over);
        UiKit.Button(parentPanel, "Controls Button", "CONTROLS", Vector2.Zero, new Vector2(0, 306), new Vector2(210, 48),
            () => page.SetActive(true), UiKit.Style.Secondary, 22, "gear");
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
