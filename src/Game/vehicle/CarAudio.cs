using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>The vehicle's engine loop, pitched by the engine's revs (the kit's on the player's vehicles, else the controller's), and its crash sound.</summary>
public sealed class CarAudio : Behaviour
{
    public AudioClip? EngineSound;
    public AudioSource? reverseAlarm;
    public float pitchMultiplier = 1f;
    /// <summary>Pitch at zero revs.</summary>
    public float PitchMin = 1f;
    /// <summary>Pitch at full revs.</summary>
    public float PitchMax = 6f;
    public AudioSource? audioSource;
    public CarController? m_CarController;
    /// <summary>Impact speed in metres per second above which the crash sound plays.</summary>
    public float crashVelocity = 10f;
    public AudioSource? crashSound;
    public bool isGarage;

    // On the player's vehicles the kit runs the engine and the controller's own revs never move.
    DrivableVehicle? kitEngine;

    protected override void Start()
    {
        m_CarController = GetComponent<CarController>();
        kitEngine = GetComponent<DrivableVehicle>();
        Owner.AddComponent<AudioSource>();
        // The object's first source carries the engine loop: keep other sounds on child objects.
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            audioSource.Channel = AudioChannel.Engine;
            audioSource.Clip = EngineSound;
            audioSource.Loop = true;
            audioSource.Play();
        }
        isGarage = Scenes.ActiveSceneName.Contains("Garage", StringComparison.Ordinal);
    }

    protected override void Update()
    {
        if (audioSource == null) return;
        float revs = kitEngine != null ? KitRevs(kitEngine) : m_CarController?.Revs ?? 0f;
        audioSource.Pitch = pitchMultiplier * MathF.Min(PitchMax, ULerp(PitchMin, PitchMax, revs));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > crashVelocity && crashSound != null && !crashSound.IsPlaying && !isGarage)
            crashSound.Play();
    }

    /// <summary>The kit engine's revs as a share of its range, 0 at idle (or stopped) to 1 at the limit.</summary>
    static float KitRevs(DrivableVehicle v) => v.MaxRpm <= v.IdleRpm ? 0f : Math.Clamp((v.Rpm - v.IdleRpm) / (v.MaxRpm - v.IdleRpm), 0f, 1f);

    /// <summary>The same unclamped blend as <see cref="CarController.ULerp"/>.</summary>
    public static float ULerp(float from, float to, float value) => MathX.LerpUnclamped(from, to, value);
}
