using Curbside.Engine.Core;

namespace Curbside.Game.Editor;

/// <summary>
/// What the MY LEVELS page says when it is next built (a file imported, the folder that could not be
/// opened) and whether it opens by itself: the garage is built anew after an import or on the way back
/// from the editor, and this carries the word across. One per game.
/// </summary>
public sealed class MyLevelsNotice
{
    public string Text { get; set; } = "";
    public bool Good { get; set; }
    public bool OpenPage { get; set; }

    public static MyLevelsNotice Of(Application app) => app.Services.Get(() => new MyLevelsNotice());

    /// <summary>The line to show, once: taken, it is cleared.</summary>
    public (string Text, bool Good, bool Open) Take()
    {
        var r = (Text, Good, OpenPage);
        Text = ""; Good = false; OpenPage = false;
        return r;
    }
}
