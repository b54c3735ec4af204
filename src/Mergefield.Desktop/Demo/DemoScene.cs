/*
 * Builds the demo world in one pass: camera and sun, the board with its pieces, three enemy
 * figures, then the interface. Build hands the figures' root transforms to DemoUi.Build, which
 * hangs a health bar on each, so the figures have to exist first. After that the scene runs itself
 * through small behaviours: Spin turns the pieces, Repeat replays the sparks and Bob moves the
 * figures, all on the world's clock.
 */
using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Desktop.Demo;

/// <summary>
/// A small scene made of engine parts, shown while the game's own scenes are not in the build:
/// a lit ground, a board of cells, the unit shapes turning, and a title.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// DemoHud compares the active scene's name with this constant to decide whether to draw.
    /// </summary>
    public const string Name = "Demo";

    public static void Register(World world) => world.Scenes.Register(0, Name, Build);

    public static void Build(World world, Scene scene)
    {
        var cam = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 9.5f, -9.5f);
        // LookAt aims from where the camera stands, so the position is set first.
        cam.transform.LookAt(new Vector3(0f, 0f, 0.6f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Color.Hex("#8fd3f4");

        var sun = new GameObject(world, "Sun");
        sun.transform.rotation = Mathx.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.intensity = 0.85f;

        ShapeRenderer.Create(world, "Ground", ShapeKind.Plane, Color.Hex("#7cc46a"), Vector3.Zero, new Vector3(30f, 1f, 30f));
        ShapeRenderer.Create(world, "Board", ShapeKind.Cube, Color.Hex("#c9a27a"), new Vector3(0f, -0.1f, 0f), new Vector3(5.6f, 0.3f, 9.2f));

        // A 3 x 5 board of cells, like the game's.
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
            {
                // Columns are 1.8 apart and rows 1.75 apart, both centred on zero: row 4, col 2 is
                // "Cell 14" at x 1.8, z 3.5.
                var cell = GameObject.Create(world, $"Cell {row * 3 + col}", new Vector3((col - 1) * 1.8f, 0.07f, (row - 2) * 1.75f));
                var sprite = cell.AddComponent<SpriteRenderer>();
                sprite.spriteName = "cell";
                sprite.size = new Vector2(1.6f, 1.6f);
                // Neighbouring cells differ in the parity of row + col, which gives a
                // checkerboard: cell 0 is plain white, cell 1 warmer and more transparent.
                sprite.color = (row + col) % 2 == 0 ? new Color(1f, 1f, 1f, 0.9f) : new Color(1f, 0.95f, 0.8f, 0.75f);
            }

        // The pieces stand on the cells of rows 0 and 1 (z -3.5 and -1.75), with the positions
        // written out by hand, so a change of cell spacing must be repeated here. Only this cube
        // has a spin other than 0.
        Piece(world, ShapeKind.Cube, Color.Hex("#ef5b5b"), new Vector3(-1.8f, 0.55f, -3.5f), new Vector3(0.9f, 0.9f, 0.9f), 40f);
        Piece(world, ShapeKind.Sphere, Color.Hex("#4f8ff7"), new Vector3(0f, 0.6f, -3.5f), new Vector3(1f, 1f, 1f), 0f);
        Piece(world, ShapeKind.Capsule, Color.Hex("#ffd23f"), new Vector3(1.8f, 0.9f, -3.5f), new Vector3(0.8f, 1.6f, 0.8f), 0f);
        Piece(world, ShapeKind.Cylinder, Color.Hex("#a06cd5"), new Vector3(-1.8f, 0.55f, -1.75f), new Vector3(0.9f, 0.9f, 0.9f), 0f);
        Piece(world, ShapeKind.Cone, Color.Hex("#ff9f43"), new Vector3(0f, 0.6f, -1.75f), new Vector3(1f, 1.1f, 1f), 0f);
        var glow = Piece(world, ShapeKind.Sphere, Color.Hex("#7df9ff"), new Vector3(1.8f, 0.6f, -1.75f), new Vector3(0.7f, 0.7f, 0.7f), 0f);
        glow.emissive = 0.8f;
        // Lies 0.02 above cell 5 (row 1, col 2), under the glowing sphere.
        var ring = GameObject.Create(world, "Ring", new Vector3(1.8f, 0.09f, -1.75f)).AddComponent<SpriteRenderer>();
        ring.spriteName = "glow";
        ring.size = new Vector2(2.2f, 2.2f);
        ring.color = new Color(0.5f, 1f, 1f, 0.8f);
        ring.sortingOrder = 1;

        var sparks = GameObject.Create(world, "Sparks", new Vector3(1.8f, 0.9f, -1.75f)).AddComponent<ParticleBurst>();
        sparks.count = 24;
        sparks.speed = 4f;
        sparks.lifetime = 0.9f;
        sparks.size = 0.14f;
        sparks.startColor = Color.Hex("#ffe066");
        sparks.endColor = Color.Hex("#ff6b6b").WithAlpha(0f);
        // Longer than the 0.9 s lifetime, so one burst has faded about half a second before the
        // next.
        sparks.gameObject.AddComponent<Repeat>().seconds = 1.4f;

        // Enemy side: a few stacked shapes as a little figure.
        var figures = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var root = GameObject.Create(world, $"Enemy {i}", new Vector3((i - 1) * 1.8f, 0f, 3.2f));
            root.transform.rotation = Mathx.Euler(0f, 180f, 0f);
            // The parts are placed relative to the root, so Bob moves the whole figure by moving
            // the root alone.
            ShapeRenderer.Create(world, "Body", ShapeKind.Capsule, Color.Hex("#6c5b7b"), new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.3f, 0.7f), root.transform);
            ShapeRenderer.Create(world, "Head", ShapeKind.Sphere, Color.Hex("#f8b195"), new Vector3(0f, 1.65f, 0f), new Vector3(0.7f, 0.7f, 0.7f), root.transform);
            ShapeRenderer.Create(world, "Hat", ShapeKind.Cone, Color.Hex("#c06c84"), new Vector3(0f, 2.15f, 0f), new Vector3(0.6f, 0.5f, 0.6f), root.transform);
            // Phases of 0, 0.7 and 1.4 radians keep the three figures from bobbing in step.
            root.AddComponent<Bob>().phase = i * 0.7f;
            figures.Add(root.transform);
        }

        DemoUi.Build(world, figures);
    }

    /// <summary>
    /// Spin is added even for a speed of 0: that replaces the field's default of 30 and leaves the
    /// piece still.
    /// </summary>
    private static ShapeRenderer Piece(World world, ShapeKind kind, Color color, Vector3 pos, Vector3 scale, float spin)
    {
        var r = ShapeRenderer.Create(world, kind.ToString(), kind, color, pos, scale);
        r.gameObject.AddComponent<Spin>().degreesPerSecond = spin;
        return r;
    }
}

/// <summary>Turns its object about Y.</summary>
internal sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var t = transform;
        // Scaled by the step's time, so 40 degrees a second is about 0.67 degrees in a step of
        // 1/60 s. Each rotation is built on the last, and normalising keeps rounding errors from
        // piling up.
        t.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Mathx.Deg2Rad * World.Time.deltaTime) * t.localRotation);
    }
}

/// <summary>Plays the object's burst every few seconds.</summary>
internal sealed class Repeat : Behaviour
{
    public float seconds = 1.5f;
    /// <summary>
    /// Starts at 0, so the first Update already plays a burst.
    /// </summary>
    private float _next;

    protected override void Update()
    {
        if (World.Time.time < _next) return;
        // Counted from now and not from the time that was due, so a late step delays later bursts
        // instead of bunching them.
        _next = World.Time.time + seconds;
        GetComponent<ParticleBurst>()?.Play();
    }
}

/// <summary>A gentle up and down bob, on game time.</summary>
internal sealed class Bob : Behaviour
{
    public float phase;
    /// <summary>
    /// Taken once in Start; Update writes the position from it each time, so a move made elsewhere
    /// later is overwritten.
    /// </summary>
    private Vector3 _home;

    protected override void Start() => _home = transform.localPosition;

    /// <summary>
    /// The absolute sine keeps the offset between 0 and 0.25, never below home, and makes one hop
    /// last pi / 3, about 1.05 s.
    /// </summary>
    protected override void Update() =>
        transform.localPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(World.Time.time * 3f + phase)) * 0.25f, 0f);
}
