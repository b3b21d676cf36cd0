using Curbside.Engine.Physics;

namespace Curbside.Game.Cargo;

/// <summary>The object tags the cargo and fuel behaviours find each other by.</summary>
public static class CargoTags
{
    public const string Player = "Player";
    public const string Item = "Item";
    public const string CargoPick = "CargoPick";
    public const string SceneManager = "scnemanager";
    public const string Fuelcanvas = "Fuelcanvas";

    /// <summary>
    /// True for a collider of the player's vehicle. The vehicle's tag sits on its root with the body,
    /// while its colliders may be child pieces with tags of their own ("Front", "Back").
    /// </summary>
    public static bool IsPlayer(Collider c)
    {
        if (c.Tag == Player) return true;
        var body = c.AttachedRigidbody;
        return body != null && body.Tag == Player;
    }
}
