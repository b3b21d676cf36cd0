using System.Diagnostics;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Hands an address to the platform's opener as a single argument, never through a shell, so nothing
/// in it can become part of a command. The engine has already refused anything but web and store addresses.
/// </summary>
public static class UrlOpener
{
    public static bool Open(string url)
    {
        var psi = StartInfo(url);
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }

    /// <summary>
    /// Shows a folder the game made in the platform's file manager, as one argument. The engine has
    /// already checked that it is one of the game's own folders.
    /// </summary>
    public static bool OpenFolder(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe") { UseShellExecute = false }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(Path.GetFullPath(folder));
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>How the address is handed over on this platform.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
