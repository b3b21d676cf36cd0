namespace Curbside.Engine.Core;

/// <summary>
/// The frame clock. Game time is scaled time since the application started: it stands still at time
/// scale 0, and so do physics and every wait measured in it. The time scale is global and survives loads.
/// Member names follow the game code's lower-case style so rules read as they are written.
/// </summary>
public sealed class Time
{
    double time_, unscaled, fixedTime_;
    float timeScale_ = 1f;
    internal bool inFixedStep;

    /// <summary>Physics step length in seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame never counts for more than this (a stall must not explode the physics).</summary>
    public float maximumDeltaTime { get; set; } = 0.25f;

    public float time => (float)time_;
    public double timeAsDouble => time_;
    public float fixedTime => (float)fixedTime_;
    /// <summary>Scaled length of this frame; inside a physics step, the step length.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : scaledDelta;
    public float unscaledDeltaTime { get; private set; }
    public double realtimeSinceStartupAsDouble => unscaled;
    public int frameCount { get; private set; }
    float scaledDelta;

    public float timeScale
    {
        get => timeScale_;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            timeScale_ = value;
        }
    }

    internal double accumulator;

    internal void BeginFrame(float realDelta)
    {
        frameCount++;
        float capped = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        unscaledDeltaTime = capped;
        unscaled += realDelta < 0 ? 0 : realDelta;
        scaledDelta = capped * timeScale_;
        time_ += scaledDelta;
        accumulator += scaledDelta;
    }

    internal bool TakeFixedStep()
    {
        if (timeScale_ <= 0f || accumulator + 1e-9 < fixedDeltaTime) return false;
        accumulator -= fixedDeltaTime;
        fixedTime_ += fixedDeltaTime;
        return true;
    }
}
