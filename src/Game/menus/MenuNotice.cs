using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Menus;

/// <summary>A small dialog that tells the player something: a title, a line or two, and OK (the menus' cancel, so Escape too) to close it.</summary>
public sealed class MenuNotice : Behaviour
{
    public SceneObject? Panel;
    public Text? TitleText;
    public Text? BodyText;

    public const string NoOpenerTitle = "CAN'T OPEN THE PAGE";
    public static string NoOpenerText(string url) => "Nothing on this computer opens web pages. The address is " + url;

    public void Show(string title, string body)
    {
        if (TitleText != null) TitleText.Value = title;
        if (BodyText != null) BodyText.Value = body;
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);
}
