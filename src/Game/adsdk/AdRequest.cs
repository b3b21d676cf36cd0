namespace Curbside.Game.AdSdk;

/// <summary>A load request. The simulated network targets nothing: no keywords, no extras, no tracking.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public enum AdPosition { Top, Bottom }

/// <summary>Banner size in density-independent pixels (the UI's reference pixels here).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard 320 × 50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) { Message = message; }
    public string Message { get; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>What a watched rewarded ad pays, as the ad account defines it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(double amount, string type) { Amount = amount; Type = type; }
    public double Amount { get; }
    public string Type { get; }
}

/// <summary>Result of initialisation, handed to the completion callback.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }
}
