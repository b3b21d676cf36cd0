using Curbside.Engine.Core;

namespace Curbside.Game.Cargo;

/// <summary>On the scene manager object (tag "scnemanager"): owns the cargo-lost menu.</summary>
public sealed class finishfaileditemmen : Behaviour
{
    /// <summary>The cargo-lost menu, hidden until too many pieces are lost.</summary>
    public SceneObject? Finishfailitemmen;

    public void enableitemfailmen() => Finishfailitemmen?.SetActive(true);
}
