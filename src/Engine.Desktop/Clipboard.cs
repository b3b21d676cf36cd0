using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>The desktop's clipboard, through the window's own (raylib's) clipboard; call it on the window's thread.</summary>
public static class Clipboard
{
    public static void Set(string text) => Raylib.SetClipboardText(text);
}
