namespace Curbside.Game.State;

/// <summary>The outside pages the main menu opens. Settings of the game, not of the player.</summary>
public static class Links
{
    /// <summary>The game's page in the app store, where players rate it.</summary>
    public const string StorePage = "https://play.google.com/store/apps/details?id=com.velmora.curbside";

    /// <summary>The maker's video channel.</summary>
    public const string VideoChannel = "https://www.youtube.com/@velmoragames";
}
