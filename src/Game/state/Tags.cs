using Curbside.Engine.Physics;

namespace Curbside.Game.State;

/// <summary>The object tags that behaviours find each other by, across the whole game.</summary>
public static class Tags
{
    /// <summary>The vehicle on show in a garage, and the player's vehicle in a level; triggers react to it.</summary>
    public const string Player = "Player";
    /// <summary>A trailer towed by the player's vehicle.</summary>
    public const string Trailer = "Trailer";
    /// <summary>The vehicle's front and rear colliders, seen by the parking spot's sensors.</summary>
    public const string Front = "Front", Back = "Back";
    /// <summary>The ads manager's object.</summary>
    public const string Ads = "Ads";
    public const string Item = "Item";
    public const string CargoPick = "CargoPick";
    public const string SceneManager = "scnemanager";
    public const string Fuelcanvas = "Fuelcanvas";
    /// <summary>The garage's orbit camera.</summary>
    public const string Camera4 = "Camera4";
    /// <summary>Road surfaces: tyres dragged over them raise the road effect.</summary>
    public const string Road = "Road";
    /// <summary>A loose prop of a level (a traffic cone): knocked about by the vehicle, it fails nothing it is knocked into.</summary>
    public const string Prop = "Prop";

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
