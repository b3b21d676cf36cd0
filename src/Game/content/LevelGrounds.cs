using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The ground every level of a class shares, laid with the scenery kit: a main road behind the spawn,
/// the access road up to the car park, the car park with kerbs on three sides (its front edge is open
/// to the road), street lights, trees, hedges and buildings round it, a promenade and fence before the
/// sea. The kit merges all of it into a few batches.
/// </summary>
public static class LevelGrounds
{
    /// <summary>Half the side of the square of ground every level stands on, metres; beyond it there is nothing.</summary>
    public const float HalfSize = 300f;

    /// <param name="use">
    /// Who lays this ground: the same use, class and scale lay the same meshes, so they are merged once a
    /// run. A use that adds pieces of its own to the kit before finishing it needs a name of its own.
    /// </param>
    internal static Scenery Build(Scene s, VehicleType type, float k, string use = "Level")
    {
        var (half, far) = LevelLayouts.LotSize(type);
        // One batch per material for the whole ground: measured against 60 m squares (107 draw calls),
        // the 61 draw calls of one area draw the car park about 7 % faster than culling the squares saves.
        var kit = new Scenery(s, 0, reuseKey: use + " ground " + type + " " + k.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        // In squares no bigger than a batch cell: one vast quad reaching behind the camera rasterises badly.
        for (int x = -5; x < 5; x++)
            for (int z = -5; z < 5; z++)
                kit.Grass(new Vector3(x * 60 + 30, 0, z * 60 + 30), new Vector2(60, 60));
        kit.Solid("Ground", new Vector3(0, -0.25f, 0), new Vector3(2 * HalfSize, 0.5f, 2 * HalfSize), Quaternion.Identity, friction: 0.9f);

        float access = 7 * MathF.Max(1, k * 0.7f);
        kit.Road(new Vector3(-300, 0, -48), new Vector3(300, 0, -48), 9);
        kit.Road(new Vector3(0, 0, -43.5f), new Vector3(0, 0, -4), access);
        kit.Kerb(new Vector3(-300, 0, -43.35f), new Vector3(-access / 2, 0, -43.35f));
        kit.Kerb(new Vector3(access / 2, 0, -43.35f), new Vector3(300, 0, -43.35f));

        // The car park; its front edge meets the access road and is left open.
        Tiled(kit, -half, half, -4, far);
        kit.Line(new Vector3(-half, 0, -3.9f), new Vector3(-access / 2, 0, -3.9f), 0.2f);
        kit.Line(new Vector3(access / 2, 0, -3.9f), new Vector3(half, 0, -3.9f), 0.2f);
        kit.Kerb(new Vector3(-half, 0, -4), new Vector3(-half, 0, far));
        kit.Kerb(new Vector3(half, 0, -4), new Vector3(half, 0, far));
        kit.Kerb(new Vector3(-half, 0, far), new Vector3(half, 0, far));

        // Lights along both sides, reaching over the tarmac. None stand by the access road: drivers cut
        // across the verge from it to the far corners of the car park.
        int perSide = Math.Max(2, (int)(far / 22));
        for (int i = 0; i <= perSide; i++)
        {
            float z = -2 + i * (far + 2) / perSide;
            kit.StreetLight(new Vector3(-half - 1.2f, 0, z), 90);
            kit.StreetLight(new Vector3(half + 1.2f, 0, z), -90);
        }

        // Verges: trees and a hedge on the left, trees on the right, then buildings further out.
        for (int i = 0; i < perSide + 2; i++)
        {
            float z = -14 + i * (far + 12) / (perSide + 1);
            kit.Tree(new Vector3(-half - 7 - (i % 2) * 3, 0, z), 6 + (i % 3), i % 3);
            kit.Tree(new Vector3(half + 7 + ((i + 1) % 2) * 3, 0, z + 4), 6 + ((i + 1) % 3), (i + 1) % 3);
        }
        kit.Hedge(new Vector3(-half - 3.5f, 0, 0), new Vector3(-half - 3.5f, 0, far - 4));
        var styles = new[] { BuildingStyle.Apartments, BuildingStyle.Office, BuildingStyle.Shop, BuildingStyle.Apartments, BuildingStyle.Warehouse };
        int rows = Math.Max(2, (int)((far + 20) / 26));
        for (int i = 0; i < rows; i++)
        {
            float z = -18 + i * (far + 24) / rows;
            float h1 = 9.6f + (i * 5 % 4) * 3.2f, h2 = 6.4f + (i * 3 % 4) * 3.2f;
            kit.Building(new Vector3(-half - 30, 0, z), new Vector3(16, h1, 18), styles[i % styles.Length], 90);
            kit.Building(new Vector3(half + 30, 0, z), new Vector3(16, h2, 18), styles[(i + 2) % styles.Length], -90);
        }
        for (int i = 0; i < 6; i++)
            kit.Building(new Vector3(-75 + i * 30, 0, -64), new Vector3(20, 6.4f + (i * 7 % 4) * 3.2f, 12), styles[(i + 1) % styles.Length], 0);

        // A promenade and a railing between the car park and the sea.
        kit.Lot(new Vector3(0, 0, far + 3), new Vector2(2 * half + 60, 6));
        kit.Fence(new Vector3(-half - 30, 0, far + 5.7f), new Vector3(half + 30, 0, far + 5.7f));
        for (int i = -2; i <= 2; i++) kit.Bollard(new Vector3(i * 1.6f, 0, far + 0.8f));
        // No far backdrop: its hills and skyline cover the horizon and cost the software renderer a
        // quarter of its frame rate here; the buildings and the sea close the view instead.
        return kit;
    }

    /// <summary>Asphalt over a rectangle, in pieces of at most 40 m a side.</summary>
    static void Tiled(Scenery kit, float x0, float x1, float z0, float z1)
    {
        int nx = (int)MathF.Ceiling((x1 - x0) / 40f), nz = (int)MathF.Ceiling((z1 - z0) / 40f);
        float dx = (x1 - x0) / nx, dz = (z1 - z0) / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                kit.Lot(new Vector3(x0 + dx * (i + 0.5f), 0, z0 + dz * (j + 0.5f)), new Vector2(dx, dz));
    }
}
