namespace Velmo.Engine;

/// <summary>
/// What the host draws: the live renderers, lights and cameras, the sky and the fog. Renderers
/// register while enabled, so the host walks short lists and allocates nothing.
/// </summary>
public sealed class RenderWorld(int seed = 0)
{
    /// <summary>
    /// Draws for what only looks (particles' spread): apart from the game's own source, so smoke that
    /// plays or not (drawn, culled, headless) never moves the draws that steer the game.
    /// </summary>
    public RandomSource Random { get; } = new(unchecked(seed * 31 + 7));

    internal readonly List<ShapeRenderer> shapes = new(256);
    internal readonly List<ShapeSet> shapeSets = new(256);
    internal readonly List<MeshRenderer> meshes = new(64);
    internal readonly List<DirectionalLight> lights = new(4);
    internal readonly List<Camera> cameras = new(4);
    internal readonly List<Canvas> canvases = new(4);
    internal readonly List<WorldText> texts = new(64);
    internal readonly List<ParticleEffect> particles = new(64);
    internal readonly List<VirtualCamera> virtualCameras = new(8);

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    /// <summary>Objects drawn from a shared look (cars).</summary>
    public IReadOnlyList<ShapeSet> ShapeSets => shapeSets;
    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<DirectionalLight> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyList<WorldText> Texts => texts;
    /// <summary>Effects with particles in flight.</summary>
    public IReadOnlyList<ParticleEffect> Particles => particles;

    public FogSettings Fog { get; } = new();

    // Renderers come and go by the thousand (particles, cars): removal swaps the last one into the
    // hole, so it costs the same whatever the count; draw order among solids does not matter.
    internal static void AddSlotted<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    internal static void RemoveSlotted<T>(List<T> list, ref int slot, Action<T, int> setSlot) where T : class
    {
        if (slot < 0) return;
        var last = list[^1];
        list[slot] = last;
        setSlot(last, slot);
        list.RemoveAt(list.Count - 1);
        slot = -1;
    }

    /// <summary>The colour behind everything (the sky).</summary>
    public Color Background = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera that draws the world: the main camera, else the first enabled one.</summary>
    public Camera? LiveCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }
}
