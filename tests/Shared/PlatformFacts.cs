namespace Curbside.Tests;

// Tests that need what only some systems have (named pipes, symbolic links as a user makes them, the XDG
// folders) are skipped elsewhere, and the runner lists them as skipped with the reason.

/// <summary>A fact that needs a Unix-like system (named pipes, symbolic links, file modes).</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute() { if (OperatingSystem.IsWindows()) Skip = "needs named pipes and symbolic links (Linux or macOS)"; }
}

/// <summary>A theory that needs a Unix-like system (named pipes, symbolic links, file modes).</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute() { if (OperatingSystem.IsWindows()) Skip = "needs named pipes and symbolic links (Linux or macOS)"; }
}

/// <summary>A fact about Linux alone (the XDG folders).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "Linux only"; }
}
