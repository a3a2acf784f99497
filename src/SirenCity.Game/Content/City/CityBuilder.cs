/*
 * Turns a finished city model into scene objects, passing its meshes on without rebuilding them
 * and writing nothing back to it. Build goes through the ground, roads, blocks, boundary wall and
 * obstacles in turn. It hands road and block meshes to AddMesh and the solid boxes of blocks and
 * wall to AddSolid, so there the drawn shape and the collision sit on separate child objects. An
 * obstacle carries both on one object.
 */
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Content.City;

/// <summary>Copies a <see cref="CityModel"/> into a scene: static merged meshes, solid boxes, the wall and the obstacles.</summary>
public static class CityBuilder
{
    /// <summary>Builds the city under a root object "City" (and the obstacles under "Obstacles").</summary>
    public static GameObject Build(Scene scene, CityModel model)
    {
        // One instance of each glowing material serves the whole city; AddMesh chooses between
        // them by surface.
        var windows = new Material("Windows", Rgba.White) { EmissiveAtNight = true, Emission = 0.85f };
        var lampHeads = new Material("LampHeads", Rgba.White) { EmissiveAtNight = true, Emission = 1f };

        var root = scene.Create(GameCatalogue.CityObject);
        root.AddComponent(new CityRoads());

        // The ground the cars drive on: its top face is at height 0.
        var ground = root.CreateChild(GameCatalogue.GroundObject);
        // 768 + 4 = 772 m: the wall fills 768 to 770, so the ground runs 2 m past its outer face.
        float ext = CityLayout.HalfExtent + 4f;
        ground.AddComponent(new BoxCollider { Size = new(2 * ext, 2f, 2 * ext), Center = new(0, -1f, 0) });

        var roads = root.CreateChild("Roads");
        foreach (var piece in model.Roads) AddMesh(roads, piece, windows, lampHeads);

        var blocks = root.CreateChild("Blocks");
        foreach (var block in model.Blocks)
        {
            var b = blocks.CreateChild(block.Name);
            foreach (var piece in block.Meshes) AddMesh(b, piece, windows, lampHeads);
            foreach (var solid in block.Solids) AddSolid(b, solid);
            if (block.LampPools.Count > 0) b.AddComponent(new GroundLights { Points = block.LampPools, Color = new Rgba(255, 208, 140), Radius = 6.5f });
        }

        var wall = root.CreateChild("BoundaryWall");
        wall.AddComponent(new MeshFilter { Mesh = model.WallMesh });
        wall.AddComponent(new MeshRenderer { IsStatic = true });
        foreach (var side in model.Walls) AddSolid(wall, side);

        var obstacles = scene.Create("Obstacles");
        // Barriers and cones share this counter, so names stay unique: Barrier0, Cone1, Cone2.
        int n = 0;
        foreach (var o in model.Obstacles)
        {
            var obj = obstacles.CreateChild((o.IsBarrier ? "Barrier" : "Cone") + n++);
            obj.Tag = GameCatalogue.ObstacleTag;
            obj.Transform.LocalPosition = o.Position;
            obj.Transform.LocalEulerAngles = new(0, o.Yaw, 0);
            obj.AddComponent(new MeshFilter { Mesh = o.IsBarrier ? ObstacleMeshes.Barrier : ObstacleMeshes.Cone });
            obj.AddComponent(new MeshRenderer { IsStatic = true });
            var (center, size) = o.IsBarrier ? ObstacleMeshes.BarrierBox : ObstacleMeshes.ConeBox;
            obj.AddComponent(new BoxCollider { Center = center, Size = size });
        }
        // The obstacles hang from their own scene object, so they are not under the root returned
        // here.
        return root;
    }

    /// <summary>
    /// Only Details gets a draw distance limit; the other surfaces pass 0. Plain and Details leave
    /// the material null.
    /// </summary>
    private static void AddMesh(GameObject parent, CityMesh piece, Material windows, Material lampHeads)
    {
        var o = parent.CreateChild(piece.Name);
        o.AddComponent(new MeshFilter { Mesh = piece.Mesh });
        o.AddComponent(new MeshRenderer
        {
            IsStatic = true,
            DetailDistance = piece.Surface == CitySurface.Details ? CityModel.DetailDistance : 0f,
            Material = piece.Surface switch
            {
                CitySurface.LitWindows => windows,
                CitySurface.LampHeads => lampHeads,
                _ => null,
            },
        });
    }

    private static void AddSolid(GameObject parent, CityBox box)
    {
        var o = parent.CreateChild(box.Name);
        // The box centre is in city coordinates and works as a local position because Build leaves
        // the parents unmoved.
        o.Transform.LocalPosition = box.Center;
        o.AddComponent(new BoxCollider { Size = box.Size });
    }
}
