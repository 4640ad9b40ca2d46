/*
 * Assembles the hangar room and a small passing ship from scaled primitives. Build makes one root
 * object and hands it to a method per surface; those methods place everything through Box, which
 * stretches one shared unit cube. Box and SmallShip both end in Part, which creates the object,
 * parents it and attaches its mesh and material. Coordinates are relative to the root, with the
 * floor's top at y = 0 and the opening in the wall at negative z. The wall constants tie the
 * pieces together: changing WallHeight moves walls, ribs and ceiling alike.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar bay's geometry, from primitives: a plated floor with guide lines, the back wall with a wide opening onto
/// space framed by light strips, wall panels and ribs, a ceiling with light bars, and the small ship that flies past.
/// One per scene build, with its own materials and mesh.
/// </summary>
public sealed class HangarBay
{
    /// <summary>Dark floor and wall metal.</summary>
    public readonly Material Metal = new(new Color(0.20f, 0.23f, 0.27f, 1f), "bay-metal");

    /// <summary>Lighter plates and panels.</summary>
    public readonly Material Plate = new(new Color(0.34f, 0.38f, 0.44f, 1f), "bay-plate");

    /// <summary>Deep recesses and ribs.</summary>
    public readonly Material Dark = new(new Color(0.08f, 0.09f, 0.11f, 1f), "bay-dark");

    /// <summary>Cyan light strips.</summary>
    public readonly Material Glow = new(new Color(0.2f, 0.85f, 1f, 1f), "bay-glow") { emission = new Color(0.2f, 0.85f, 1f, 1f) };

    /// <summary>Warm ceiling lights.</summary>
    public readonly Material Lamp = new(new Color(1f, 0.92f, 0.75f, 1f), "bay-lamp") { emission = new Color(1f, 0.9f, 0.7f, 1f) };

    /// <summary>Amber warning marks.</summary>
    public readonly Material Warning = new(new Color(0.95f, 0.6f, 0.1f, 1f), "bay-warning") { emission = new Color(0.45f, 0.28f, 0.04f, 1f) };

    // The back wall and its opening, in world units.
    private const float WallZ = -60f;
    /// <summary>
    /// The ceiling slab's underside rests at this height, and walls and ribs reach up to it. The
    /// panel heights inside WallPanel are literals and do not follow a change here; its light strip
    /// alone needs about 27.2 units.
    /// </summary>
    private const float WallHeight = 46f;
    /// <summary>
    /// Nothing cuts a hole in the wall: the opening is the gap left between four boxes. Keep -110
    /// &lt; OpeningLeft &lt; OpeningRight &lt; 150 and 0 &lt; OpeningBottom &lt; OpeningTop &lt;
    /// WallHeight, or one of those boxes gets a zero or negative size.
    /// </summary>
    private const float OpeningLeft = -10f;
    private const float OpeningRight = 70f;
    private const float OpeningBottom = 3f;
    private const float OpeningTop = 32f;

    /// <summary>Builds the bay.</summary>
    public void Build()
    {
        // The root has no parent and is neither stored nor returned, so calling Build twice puts
        // two complete bays in the same place.
        var bay = new GameObject("Bay");
        Floor(bay);
        BackWall(bay);
        SideWalls(bay);
        Ceiling(bay);
    }

    private void Floor(GameObject bay)
    {
        // Centred half its thickness below zero so that the top face lies exactly at y = 0, the
        // level the plates and lines are stacked on.
        Box(bay, "Floor", Metal, new Vector3(30f, -0.25f, -5f), new Vector3(220f, 0.5f, 140f));
        // Plates in a checker of two shades, with guide lines between them.
        for (int x = -4; x <= 8; x++)
        {
            for (int z = -5; z <= 3; z++)
            {
                // The low bit gives parity for negative sums too: x = -4, z = -5 gives -9, which
                // is odd and leaves bare floor, while x = -4, z = -4 gives -8 and gets a plate.
                if (((x + z) & 1) == 0)
                {
                    Box(bay, "FloorPlate", Plate, new Vector3(x * 12f, 0.02f, z * 12f), new Vector3(11.6f, 0.04f, 11.6f));
                }
            }
        }
        for (int i = -1; i <= 1; i += 2)
        {
            // Plates end at y = 0.04 and the lines begin at 0.05, so the two never share a plane
            // and cannot flicker against each other. The same height serves the markings and the
            // cross line.
            Box(bay, "GuideLine", Glow, new Vector3(i * 8f, 0.06f, -25f), new Vector3(0.25f, 0.02f, 60f));
            Box(bay, "Marking", Warning, new Vector3(i * 9.5f, 0.06f, 6f), new Vector3(0.5f, 0.02f, 8f));
        }
        // Joins the far ends of the two long lines, which run from z = 5 to z = -55 at x = -8 and
        // x = 8.
        Box(bay, "GuideLine", Glow, new Vector3(0f, 0.06f, -55f), new Vector3(16f, 0.02f, 0.25f));
    }

    private void BackWall(GameObject bay)
    {
        const float t = 3f;
        // Each side piece runs from a fixed outer edge to the opening: here -110 to -10, so the
        // centre is -60 and the width 100. The right piece covers 70 to 150 in the same way.
        Box(bay, "WallLeft", Metal, new Vector3((OpeningLeft - 110f) / 2f, WallHeight / 2f, WallZ), new Vector3(OpeningLeft + 110f, WallHeight, t));
        Box(bay, "WallRight", Metal, new Vector3((OpeningRight + 150f) / 2f, WallHeight / 2f, WallZ), new Vector3(150f - OpeningRight, WallHeight, t));
        float width = OpeningRight - OpeningLeft, middle = (OpeningLeft + OpeningRight) / 2f;
        Box(bay, "Sill", Metal, new Vector3(middle, OpeningBottom / 2f, WallZ), new Vector3(width, OpeningBottom, t));
        // Fills from the opening's top to the wall's top: 32 to 46, so the centre is 39 and the
        // height 14.
        Box(bay, "Lintel", Metal, new Vector3(middle, (OpeningTop + WallHeight) / 2f, WallZ), new Vector3(width, WallHeight - OpeningTop, t));
        // The opening's frame: light strips all round, ribs either side.
        Box(bay, "FrameTop", Glow, new Vector3(middle, OpeningTop + 0.3f, WallZ + 1.7f), new Vector3(width, 0.5f, 0.4f));
        // Strips sit 0.3 outside the opening's edge and are 0.5 wide, so this one covers y 2.45 to
        // 2.95 and leaves the view free. Their backs touch the wall's front face at z = -58.5.
        Box(bay, "FrameBottom", Glow, new Vector3(middle, OpeningBottom - 0.3f, WallZ + 1.7f), new Vector3(width, 0.5f, 0.4f));
        Box(bay, "FrameLeft", Glow, new Vector3(OpeningLeft - 0.3f, (OpeningBottom + OpeningTop) / 2f, WallZ + 1.7f), new Vector3(0.5f, OpeningTop - OpeningBottom, 0.4f));
        Box(bay, "FrameRight", Glow, new Vector3(OpeningRight + 0.3f, (OpeningBottom + OpeningTop) / 2f, WallZ + 1.7f), new Vector3(0.5f, OpeningTop - OpeningBottom, 0.4f));
        for (float x = OpeningLeft - 4f; x > -100f; x -= 14f)
        {
            WallPanel(bay, x, WallZ + 1.6f, facingZ: true);
        }
        // A panel is 11 wide, so starting 7 past the edge puts the first one's near side at 71.5,
        // clear of the opening. The centres are 77, 91, 105, 119 and 133.
        for (float x = OpeningRight + 7f; x < 140f; x += 14f)
        {
            WallPanel(bay, x, WallZ + 1.6f, facingZ: true);
        }
        // Gives five lamps centred at -2, 14, 30, 46 and 62, symmetric about the opening's middle
        // at 30.
        for (float x = OpeningLeft + 8f; x < OpeningRight - 4f; x += 16f)
        {
            Box(bay, "LintelLight", Lamp, new Vector3(x, OpeningTop + 4f, WallZ + 1.7f), new Vector3(6f, 0.6f, 0.3f));
        }
    }

    private void SideWalls(GameObject bay)
    {
        Box(bay, "WallSide", Metal, new Vector3(-100f, WallHeight / 2f, 5f), new Vector3(3f, WallHeight, 130f));
        Box(bay, "WallSideFar", Metal, new Vector3(140f, WallHeight / 2f, 5f), new Vector3(3f, WallHeight, 130f));
        for (float z = -50f; z < 60f; z += 14f)
        {
            // The wall's inner face is at 138.5, so the panel plane lies 0.1 in front of it.
            WallPanel(bay, 138.4f, z, facingZ: false);
        }
    }

    /// <summary>
    /// With facingZ, a is the centre along x and b the wall plane in z; without it, a is the wall
    /// plane in x and b the centre along z. Depth then grows towards smaller x, so that form suits
    /// only a wall on the positive x side.
    /// </summary>
    private void WallPanel(GameObject bay, float a, float b, bool facingZ)
    {
        Vector3 At(float along, float y, float depth) => facingZ ? new Vector3(along, y, b + depth) : new Vector3(a - depth, y, along);
        Vector3 Size(float along, float y, float depth) => facingZ ? new Vector3(along, y, depth) : new Vector3(depth, y, along);
        float c = facingZ ? a : b;
        Box(bay, "Panel", Plate, At(c, 14f, 0.2f), Size(11f, 22f, 0.6f));
        Box(bay, "Recess", Dark, At(c, 14f, 0.6f), Size(7f, 16f, 0.3f));
        Box(bay, "Strip", Glow, At(c, 27f, 0.5f), Size(9f, 0.35f, 0.3f));
        // Stands in the 3-unit gap between neighbours spaced 14 apart: it covers 6.1 to 7.5 from
        // this panel's centre, while the next panel starts at 8.5.
        Box(bay, "Rib", Dark, At(c + 6.8f, WallHeight / 2f, 0.8f), Size(1.4f, WallHeight, 1.4f));
    }

    private void Ceiling(GameObject bay)
    {
        Box(bay, "Ceiling", Dark, new Vector3(20f, WallHeight + 0.5f, 5f), new Vector3(260f, 1f, 140f));
        for (float x = -60f; x <= 120f; x += 30f)
        {
            Box(bay, "Beam", Metal, new Vector3(x, WallHeight - 1.5f, 5f), new Vector3(2f, 3f, 130f));
            for (float z = -40f; z <= 40f; z += 20f)
            {
                // Overlaps the beam's underside at y = 43 by 0.05, so no gap shows between them.
                Box(bay, "Lamp", Lamp, new Vector3(x, WallHeight - 3.1f, z), new Vector3(1.4f, 0.3f, 8f));
            }
        }
    }

    /// <summary>A small ship shape for the fly-by: hull, wings and a glowing engine.</summary>
    public void SmallShip(GameObject ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        // The hull reaches from z = -3.5 to 3.5 and the engine sits behind the negative end, so
        // the ship's nose points along positive z.
        Part(ship, "Hull", PrimitiveMeshes.CreateBox(Vector3.One), Plate, Vector3.Zero, new Vector3(1.6f, 1f, 7f));
        Part(ship, "Wings", PrimitiveMeshes.CreateBox(Vector3.One), Metal, new Vector3(0f, -0.1f, -1f), new Vector3(8f, 0.2f, 2.4f));
        Part(ship, "Engine", PrimitiveMeshes.CreateSphere(), Glow, new Vector3(0f, 0f, -3.7f), new Vector3(1.1f, 1.1f, 0.6f));
    }

    /// <summary>A mesh part under <paramref name="parent"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        // Passing false skips preserving the world pose; the local position and scale set next
        // then count in the parent's space.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private void Box(GameObject parent, string name, Material material, Vector3 position, Vector3 size) =>
        Part(parent, name, _box, material, position, size);

    /// <summary>
    /// A unit cube makes a part's scale equal to its size, provided its parents are unscaled.
    /// Editing this mesh would change every box of the bay.
    /// </summary>
    private readonly Mesh _box = PrimitiveMeshes.CreateBox(Vector3.One);
}
