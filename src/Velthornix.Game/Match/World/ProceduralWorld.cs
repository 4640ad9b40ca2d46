using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Match.World;

/// <summary>
/// An endless asteroid field that follows a watched object: a fixed block of cells, a ring buffer along each axis,
/// centred on the watcher's cell. When the watcher crosses a cell border, the layer that falls out on the trailing
/// side is moved to the leading side and refilled from the noise of its new cells, so a place always looks the
/// same. The extensions decide what the cells hold.
/// </summary>
/// <remarks>Main thread only. Objects are made at start only; tracking allocates nothing.</remarks>
public class ProceduralWorld : Behaviour
{
    /// <summary>Largest count along one axis.</summary>
    public const int MaxAxisCount = 64;

    /// <summary>Largest number of cells of the block.</summary>
    public const int MaxCells = 4096;

    private static readonly Logger s_log = Log.For(nameof(ProceduralWorld));

    /// <summary>What fills the cells, in the order they are asked.</summary>
    public ProceduralWorldExtension[] extensions = [];

    /// <summary>The watched object; when empty, the object tagged "Player" is taken as soon as one exists.</summary>
    public Transform? watcher;

    /// <summary>Number of cells along x.</summary>
    public int xCount = 5;

    /// <summary>Number of cells along y.</summary>
    public int yCount = 5;

    /// <summary>Number of cells along z.</summary>
    public int zCount = 5;

    /// <summary>Cell size in world units.</summary>
    public float offset = 100f;

    /// <summary>Factor from cell index to noise coordinate.</summary>
    public float simplexNoiseScale = 0.1f;

    /// <summary>Half-height of the band inside which the field does not follow the watcher up or down.</summary>
    public float maxHeight;

    /// <summary>The field never scrolls along x.</summary>
    public bool xAxisBlock;

    /// <summary>The field never scrolls along y.</summary>
    public bool yAxisBlock;

    /// <summary>The field never scrolls along z.</summary>
    public bool zAxisBlock;

    /// <summary>Half the block's extent less half a cell, per axis; set at start.</summary>
    public Vector3 worldCenterAlignment;

    /// <summary>The ring buffer's shift per axis.</summary>
    public WorldAdress worldArrayShift;

    /// <summary>The watched object's cell.</summary>
    public WorldAdress watcherAdressField;

    private bool _built;

    /// <summary>Whether the field was built at start (its values were usable).</summary>
    public bool isBuilt => _built;

    /// <summary>The watched object's cell; setting it scrolls the field one layer per cell crossed, axis by axis.</summary>
    public WorldAdress watcherAdress
    {
        get => watcherAdressField;
        set
        {
            if (value.x != watcherAdressField.x)
            {
                int old = watcherAdressField.x;
                watcherAdressField.x = value.x;
                Steps(0, value.x - old);
            }
            if (value.y != watcherAdressField.y)
            {
                int old = watcherAdressField.y;
                watcherAdressField.y = value.y;
                Steps(1, value.y - old);
            }
            if (value.z != watcherAdressField.z)
            {
                int old = watcherAdressField.z;
                watcherAdressField.z = value.z;
                Steps(2, value.z - old);
            }
        }
    }

    /// <inheritdoc />
    protected override void Start() => Init();

    /// <inheritdoc />
    protected override void Update()
    {
        if (watcher == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player != null)
            {
                watcher = player.transform;
            }
            return;
        }

        var w = watcher.position;
        float v = MathF.Abs(w.Y) <= maxHeight ? 0f : w.Y - (maxHeight * Sign(w.Y));
        transform.position = new Vector3(w.X, v, w.Z);

        if (!_built || xCount == 0 || yCount == 0 || zCount == 0)
        {
            return;
        }
        var p = transform.position;
        var next = watcherAdressField;
        if (!xAxisBlock)
        {
            next.x = CellOf(p.X);
        }
        if (!yAxisBlock)
        {
            next.y = CellOf(p.Y);
        }
        if (!zAxisBlock)
        {
            next.z = CellOf(p.Z);
        }
        watcherAdress = next;
    }

    /// <summary>Builds the field: centre alignment, extensions, one object per cell and extension.</summary>
    public void Init()
    {
        if (_built)
        {
            return;
        }
        if (!IsUsable(out string problem))
        {
            s_log.Error($"The asteroid field on {gameObject.name} is left empty: {problem}");
            return;
        }
        _built = true;
        float o = offset;
        worldCenterAlignment = new Vector3(((xCount * o) - o) * 0.5f, ((yCount * o) - o) * 0.5f, ((zCount * o) - o) * 0.5f);
        var size = new Vector3(xCount, yCount, zCount);
        foreach (var extension in extensions)
        {
            if (extension == null)
            {
                continue;
            }
            extension.Registrate(this);
            extension.Init(size);
        }

        int hx = xCount / 2, hy = yCount / 2, hz = zCount / 2;
        var s = worldArrayShift;
        for (int x = 0; x < xCount; x++)
        {
            for (int y = 0; y < yCount; y++)
            {
                for (int z = 0; z < zCount; z++)
                {
                    var position = (new Vector3(x, y, z) * o) - worldCenterAlignment;
                    float n = SimplexNoise.Noise(
                        simplexNoiseScale * (x - (s.x + hx)),
                        simplexNoiseScale * (y - (s.y + hy)),
                        simplexNoiseScale * (z - (s.z + hz)));
                    var adress = new WorldAdress(x, y, z);
                    foreach (var extension in extensions)
                    {
                        extension?.AddNewExtensionObject(adress, position, n);
                    }
                }
            }
        }
    }

    /// <summary>One step of one cell along x (<paramref name="delta"/> +1 or -1).</summary>
    public void OnXWatcherAdressChange(int delta)
    {
        int sh = worldArrayShift.x;
        worldArrayShift.x = sh + delta;
        RecalculateYZField(Slot(sh, delta, xCount), Math.Sign(delta));
    }

    /// <summary>One step of one cell along y.</summary>
    public void OnYWatcherAdressChange(int delta)
    {
        int sh = worldArrayShift.y;
        worldArrayShift.y = sh + delta;
        RecalculateXZField(Slot(sh, delta, yCount), Math.Sign(delta));
    }

    /// <summary>One step of one cell along z.</summary>
    public void OnZWatcherAdressChange(int delta)
    {
        int sh = worldArrayShift.z;
        worldArrayShift.z = sh + delta;
        RecalculateXYField(Slot(sh, delta, zCount), Math.Sign(delta));
    }

    /// <summary>Refills the YZ layer at x slot <paramref name="arrayBlockAdress"/> after a step along x.</summary>
    public void RecalculateYZField(int arrayBlockAdress, int directionFactor)
    {
        int wm = ((xCount / 2) * directionFactor) + worldArrayShift.x;
        for (int y = 0; y < yCount; y++)
        {
            int wy = WorldIndex(y, yCount, worldArrayShift.y);
            for (int z = 0; z < zCount; z++)
            {
                int wz = WorldIndex(z, zCount, worldArrayShift.z);
                RecalculateCell(new WorldAdress(arrayBlockAdress, y, z), wm, wy, wz, untilFirst: false);
            }
        }
    }

    /// <summary>Refills the XZ layer at y slot <paramref name="arrayBlockAdress"/> after a step along y.</summary>
    public void RecalculateXZField(int arrayBlockAdress, int directionFactor)
    {
        int wm = ((yCount / 2) * directionFactor) + worldArrayShift.y;
        for (int x = 0; x < xCount; x++)
        {
            int wx = WorldIndex(x, xCount, worldArrayShift.x);
            for (int z = 0; z < zCount; z++)
            {
                int wz = WorldIndex(z, zCount, worldArrayShift.z);
                RecalculateCell(new WorldAdress(x, arrayBlockAdress, z), wx, wm, wz, untilFirst: false);
            }
        }
    }

    /// <summary>Refills the XY layer at z slot <paramref name="arrayBlockAdress"/> after a step along z.</summary>
    public void RecalculateXYField(int arrayBlockAdress, int directionFactor)
    {
        int wm = ((zCount / 2) * directionFactor) + worldArrayShift.z;
        for (int x = 0; x < xCount; x++)
        {
            int wx = WorldIndex(x, xCount, worldArrayShift.x);
            for (int y = 0; y < yCount; y++)
            {
                int wy = WorldIndex(y, yCount, worldArrayShift.y);
                RecalculateCell(new WorldAdress(x, y, arrayBlockAdress), wx, wy, wm, untilFirst: true);
            }
        }
    }

    private void RecalculateCell(WorldAdress adress, int wx, int wy, int wz, bool untilFirst)
    {
        float n = SimplexNoise.Noise(simplexNoiseScale * wx, simplexNoiseScale * wy, simplexNoiseScale * wz);
        var position = new Vector3(offset * wx, offset * wy, offset * wz);
        foreach (var extension in extensions)
        {
            if (extension != null && extension.RecalculateExtensionObject(adress, position, n) && untilFirst)
            {
                return;
            }
        }
    }

    private void Steps(int axis, int difference)
    {
        int delta = difference > 0 ? 1 : -1;
        for (int i = Math.Abs(difference); i > 0; i--)
        {
            switch (axis)
            {
                case 0:
                    OnXWatcherAdressChange(delta);
                    break;
                case 1:
                    OnYWatcherAdressChange(delta);
                    break;
                default:
                    OnZWatcherAdressChange(delta);
                    break;
            }
        }
    }

    // Nearest cell, halves away from zero; sign(0) counts as +1.
    private int CellOf(float p) => (int)((p + (offset * 0.5f * Sign(p))) / offset);

    private static float Sign(float v) => v >= 0f ? 1f : -1f;

    private static int Slot(int shift, int delta, int count) => Mod(delta > 0 ? shift : shift - 1, count);

    // The one world index V - h(C) with V = slot modulo C and shift <= V <= shift + C - 1.
    private static int WorldIndex(int slot, int count, int shift) => shift + Mod(slot - shift, count) - (count / 2);

    private static int Mod(int a, int m)
    {
        int r = a % m;
        return r < 0 ? r + m : r;
    }

    private bool IsUsable(out string problem)
    {
        problem = "";
        if (xCount is < 1 or > MaxAxisCount || yCount is < 1 or > MaxAxisCount || zCount is < 1 or > MaxAxisCount)
        {
            problem = $"counts {xCount} x {yCount} x {zCount} are not each within 1..{MaxAxisCount}";
        }
        else if ((long)xCount * yCount * zCount > MaxCells)
        {
            problem = $"{(long)xCount * yCount * zCount} cells are more than {MaxCells}";
        }
        else if (!float.IsFinite(offset) || offset <= 0f)
        {
            problem = $"cell size {offset} is not a positive number";
        }
        else if (!float.IsFinite(simplexNoiseScale) || !float.IsFinite(maxHeight))
        {
            problem = "the noise scale or the height band is not a finite number";
        }
        return problem.Length == 0;
    }
}
