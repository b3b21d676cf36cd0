namespace Curbside.Game.Cargo;

/// <summary>The fuel station: driving in offers a refill, however full the tank is, once per drive-in.</summary>
public sealed class FillGas : ShowOnPlayerEntry
{
}
