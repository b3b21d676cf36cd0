using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>Named animation states with cross-fades and flags, for menu and vehicle cues.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> flags = new();
    public string State { get; private set; } = "Idle";
    public float TransitionSeconds { get; private set; }
    public void CrossFade(string state, float seconds) { State = state; TransitionSeconds = seconds; }
    public void Play(string state) => CrossFade(state, 0);
    public void SetBool(string name, bool value) => flags[name] = value;
}
