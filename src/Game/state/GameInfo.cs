using System.Reflection;

namespace Curbside.Game.State;

/// <summary>A library, font or runtime the game ships, with the notice its licence asks to travel with it.</summary>
/// <param name="Name">As the ABOUT page shows it.</param>
/// <param name="Version">The version shipped.</param>
/// <param name="Licence">The licence's short name.</param>
/// <param name="Copyright">The copyright line of its notice.</param>
/// <param name="NoticeFile">The full notice, a file in assets/licenses beside the program.</param>
/// <param name="Package">The NuGet package it comes in, if any (a build's dependency list names it so).</param>
public sealed record Credit(string Name, string Version, string Licence, string Copyright, string NoticeFile, string? Package);

/// <summary>Who the game is: its version (set once, in the build's Directory.Build.props) and what it ships.</summary>
public static class GameInfo
{
    public const string Title = "Curbside";

    /// <summary>The version the build was given, as "1.2.3".</summary>
    public static string Version { get; } = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"Curbside 1.2.3": the main menu's corner, `--version`, the log's first line.</summary>
    public static string TitleAndVersion => Title + " " + Version;

    /// <summary>The folder of the licence notices, under the program's assets.</summary>
    public const string LicenceFolder = "licenses";

    /// <summary>Everything shipped that is not the game's own, in the order the ABOUT page lists it.</summary>
    public static readonly Credit[] Credits =
    {
        new("raylib", "5.5", "zlib", "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)", "LICENSE-raylib.txt", null),
        new("Raylib-cs", "7.0.2", "zlib", "Copyright (C) 2018 ChrisDill", "LICENSE-Raylib-cs.txt", "Raylib-cs"),
        new("Jitter2", "2.13.0", "MIT", "Copyright (c) Thorben Linneweber and contributors", "LICENSE-Jitter2.txt", "Jitter2"),
        new("DejaVu fonts", "2.37", "Bitstream Vera / public domain", "Copyright (c) 2003 by Bitstream, Inc.; DejaVu changes are in the public domain", "LICENSE-DejaVu.txt", null),
        new(".NET runtime", "10", "MIT", "Copyright (c) .NET Foundation and Contributors", "LICENSE-dotnet.txt", null),
    };
}
