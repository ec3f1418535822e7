/*
 * Lays out a fixed test landscape in one pass: Build sets up fog, sun and camera through Staging,
 * hangs a weapon with its own camera on that camera, then places scenery, moving objects, sprites,
 * particles and a beam. Static and Dynamic turn a primitive and a material into a scene object,
 * and larger pieces have their own Build methods. After Build, motion comes from the Spin and
 * Pulse behaviours and the particle systems. The scattered scenery draws from one seeded random
 * sequence, so the order of the loops is part of the layout.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>
/// A gallery of the renderer: a stretch of track through hills with a few hundred static props, moving and glowing
/// objects, smoke and sparks, a laser beam, fog to the horizon and a weapon drawn on top by its own camera.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <summary>
    /// Turns an object at a steady rate and, if BobHeight is not zero, floats it up and down around
    /// the place where it started.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond;
        public float BobHeight;
        public float Phase;
        private Vector3 _origin;

        /// <summary>
        /// The bob swings around this world position, so the object must stand in its place before
        /// Start runs.
        /// </summary>
        protected override void Start() => _origin = Transform.Position;

        protected override void Update()
        {
            Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
            // Position is rewritten from _origin each frame, so the bob cannot drift, but any
            // other movement of the object is lost. A full swing takes pi seconds, about 3.1; with
            // BobHeight at 0 the position is left alone.
            if (BobHeight != 0f) Transform.Position = _origin + new Vector3(0f, MathF.Sin(Time.Now * 2f + Phase) * BobHeight, 0f);
        }
    }

    /// <summary>
    /// Makes the target's emission throb, and skips the frame while there is no living target.
    /// </summary>
    private sealed class Pulse : Behaviour
    {
        public MeshRenderer? Target;
        public Color Glow;

        protected override void Update()
        {
            if (!Target.IsAlive()) return;
            // Shifts the sine from -1..1 to 0..1, so the glow runs between black and the full Glow
            // colour about once a second (2 pi / 6).
            float k = 0.5f + 0.5f * MathF.Sin(Time.Now * 6f);
            Target.Material.EmissionColor = Glow * k;
        }
    }

    public static void Build(Scene scene)
    {
        var runtime = Runtime.Current;
        // The fixed seed repeats the same layout on each run. Trees, rocks, houses and crates
        // share this sequence, so one more or one fewer draw moves everything placed after it.
        var random = new Random(7);
        var main = Staging.SetUp(new Vector3(0f, 3.2f, -6f), MathUtil.Euler(8f, 0f, 0f), fogStart: 30f, fogEnd: 170f);
        var cameraObject = main.GameObject;
        // Lies well past the fog's end at 170, so distant scenery has faded into the haze before
        // the far plane cuts it off.
        main.FarClipPlane = 400f;
        // Clears just the weapon layer's bit, so this camera skips the gun and leaves it to the
        // camera made in BuildWeapon.
        main.CullingMask = ~(1 << GameLayers.Weapon);

        BuildWeapon(cameraObject.Transform);

        var grass = new Material("Grass", Palette.Grass);
        var dirt = new Material("Dirt", Palette.Dirt);
        var rail = new Material("Rail", Palette.Rail);
        var sleeper = new Material("Sleeper", Palette.Sleeper);
        var trunk = new Material("Trunk", Palette.Trunk);
        var leaves = new Material("Leaves", Palette.Leaves);
        var rock = new Material("Rock", Palette.Rock);
        var wall = new Material("Wall", new Color(0.9f, 0.84f, 0.72f));
        var roof = new Material("Roof", new Color(0.72f, 0.25f, 0.2f));
        var lamp = new Material("Lamp", new Color(1f, 0.95f, 0.7f), new Color(0.9f, 0.75f, 0.3f));

        Static("Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 90f), Quaternion.Identity, new Vector3(40f, 1f, 30f), grass);
        Static("Bed", PrimitiveType.Cube, new Vector3(0f, 0.05f, 90f), Quaternion.Identity, new Vector3(3.2f, 0.1f, 300f), dirt);
        // Stepping by 2 visits -1 and 1 and skips 0, which gives a rail on each side of the
        // track's centre.
        for (int side = -1; side <= 1; side += 2)
            Static("Rail", PrimitiveType.Cube, new Vector3(side * 0.72f, 0.28f, 90f), Quaternion.Identity, new Vector3(0.1f, 0.12f, 300f), rail);
        // Gives 246 sleepers, the last near z = 239, just inside the end of the rails, which are
        // 300 long around z = 90 and so stop at 240.
        for (float z = -55f; z < 240f; z += 1.2f)
            Static("Sleeper", PrimitiveType.Cube, new Vector3(0f, 0.15f, z), Quaternion.Identity, new Vector3(2.2f, 0.14f, 0.35f), sleeper);

        for (int i = 0; i < 160; i++)
        {
            float x = Side(random) * (5f + (float)random.NextDouble() * 45f);
            float z = -20f + (float)random.NextDouble() * 250f;
            float h = 1.2f + (float)random.NextDouble() * 1.8f;
            // The scale is half the height because the cylinder is two units tall: with h = 2 the
            // trunk spans 0 to 2, and the crown, 3 high around 3.2, starts at 1.7 and hides the
            // trunk's top.
            Static("Trunk", PrimitiveType.Cylinder, new Vector3(x, h * 0.5f, z), Quaternion.Identity, new Vector3(0.35f, h * 0.5f, 0.35f), trunk);
            Static("Crown", PrimitiveType.Cone, new Vector3(x, h + 1.2f, z), MathUtil.Euler(0f, random.Next(360), 0f), new Vector3(2.2f, 3f, 2.2f), leaves);
        }
        for (int i = 0; i < 90; i++)
        {
            float s = 0.4f + (float)random.NextDouble() * 1.4f;
            // The centre sits lower than half the rock's height, so it sinks into the ground: with
            // s = 1 it spans about -0.1 to 0.7.
            var at = new Vector3(Side(random) * (3f + (float)random.NextDouble() * 40f), s * 0.3f, -20f + (float)random.NextDouble() * 250f);
            Static("Rock", PrimitiveType.Sphere, at, MathUtil.Euler(random.Next(360), random.Next(360), 0f), new Vector3(s * 1.3f, s * 0.8f, s), rock);
        }
        for (int i = 0; i < 12; i++)
        {
            // Sides alternate while the distance cycles through 9, 13 and 17, so house 5 stands at
            // x = 17, z = 100. Both are computed, and only the yaw draws from the random sequence.
            float x = (i % 2 == 0 ? -1f : 1f) * (9f + (i % 3) * 4f);
            float z = 10f + i * 18f;
            var yaw = MathUtil.Euler(0f, random.Next(-20, 20), 0f);
            Static("House", PrimitiveType.Cube, new Vector3(x, 1.5f, z), yaw, new Vector3(4f, 3f, 5f), wall);
            // The roof adds its 45 degrees to the house's own yaw, so the two stay aligned however
            // the house is turned. Its centre at 4.1 with a height of 2.2 rests it on the wall top
            // at 3.
            Static("Roof", PrimitiveType.Cone, new Vector3(x, 4.1f, z), yaw * MathUtil.Euler(0f, 45f, 0f), new Vector3(6.2f, 2.2f, 6.2f), roof);
        }
        for (float z = 0f; z < 220f; z += 16f)
        {
            Static("Post", PrimitiveType.Cylinder, new Vector3(2.4f, 1.6f, z), Quaternion.Identity, new Vector3(0.12f, 1.6f, 0.12f), rail);
            Static("Lamp", PrimitiveType.Sphere, new Vector3(2.4f, 3.3f, z), Quaternion.Identity, new Vector3(0.45f), lamp);
        }

        // Things that move: crates floating beside the track, barrels rolling, an enemy drone with glowing eyes.
        for (int i = 0; i < 40; i++)
        {
            // Each crate needs a material of its own because its colour is a random mix, unlike
            // the scenery, which shares one material per kind.
            var go = Dynamic("Crate", PrimitiveType.Cube, new Vector3(Side(random) * (2.5f + (float)random.NextDouble() * 8f), 1.2f, 4f + i * 5f),
                new Vector3(0.9f), new Material("Crate", Color.Lerp(Palette.Gold, Palette.Dirt, (float)random.NextDouble())));
            var spin = go.AddComponent<Spin>();
            spin.DegreesPerSecond = new Vector3(random.Next(-90, 90), random.Next(-120, 120), 0f);
            spin.BobHeight = 0.4f;
            // The phase is in radians, so neighbours are one radian apart and do not bob in step.
            spin.Phase = i;
        }
        // The first drone lands at (-3, 2.6, 14). The health bar and the far end of the beam
        // repeat that place as plain numbers, so move them together.
        for (int i = 0; i < 4; i++) BuildDrone(new Vector3(-3f + i * 2.2f, 2.6f + (i % 2) * 0.8f, 14f + i * 6f), i);

        // World sprites: a gold icon floating over the track and a health bar over the nearest drone.
        var icon = IconCatalog.Draw("Icon.Booster.Gold", 96);
        var coin = new GameObject("Gold sprite");
        coin.Transform.Position = new Vector3(1.2f, 2.2f, 6f);
        var coinSprite = coin.AddComponent<SpriteRenderer>();
        coinSprite.Sprite = Sprite.FromRgba("Icon.Booster.Gold", icon.Width, icon.Height, icon.Rgba);
        coinSprite.Size = new Vector2(0.9f);
        // Added after the position is set, which Spin takes as its origin. The turning rate stays
        // zero, so the sprite bobs without rotating.
        coin.AddComponent<Spin>().BobHeight = 0.25f;
        var barBack = new GameObject("Health bar back");
        barBack.Transform.Position = new Vector3(-3f, 3.7f, 14f);
        var back = barBack.AddComponent<SpriteRenderer>();
        back.Color = new Color(0f, 0f, 0f, 0.55f);
        back.Size = new Vector2(1.6f, 0.2f);
        var barFill = new GameObject("Health bar fill");
        // The camera looks along +z from z = -6, so 0.02 less depth puts the fill in front of its
        // backing and keeps the two from sharing a plane.
        barFill.Transform.Position = new Vector3(-3f, 3.7f, 13.98f);
        var fill = barFill.AddComponent<SpriteRenderer>();
        fill.Color = Palette.Good;
        fill.Size = new Vector2(1.5f, 0.12f);
        // Shows 0.65 of the 1.5 width, about 0.98 units; the sprite's Size stays the full width.
        fill.FillAmount = 0.65f;

        BuildSmoke(new Vector3(9f, 3.5f, 28f));
        BuildSparks(new Vector3(-1.8f, 1.6f, 9f));

        var beam = new GameObject("Beam");
        var line = beam.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0.6f, 1.8f, -3f), new Vector3(-3f, 2.6f, 14f)]);
        line.StartWidth = 0.04f;
        line.EndWidth = 0.1f;
        line.StartColor = new Color(1f, 0.3f, 0.3f);
        line.EndColor = new Color(1f, 0.7f, 0.3f, 0.6f);

    }

    private static float Side(Random random) => random.Next(2) == 0 ? -1f : 1f;

    /// <summary>
    /// Places scenery in world space and marks it static from its creation. The material is shared
    /// between callers, so a change to it shows on all objects made with it.
    /// </summary>
    private static GameObject Static(string name, PrimitiveType type, Vector3 position, Quaternion rotation, Vector3 scale, Material material)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Like Static but left movable, with position and scale relative to the parent. Without a
    /// parent, as for the crates, local and world position are the same.
    /// </summary>
    private static GameObject Dynamic(string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Root and model are separate: Spin moves the root, and the mesh follows as its child. The
    /// index varies speed and phase, so drone 2 turns at 60 degrees a second and starts its bob 3.4
    /// radians in.
    /// </summary>
    private static void BuildDrone(Vector3 at, int index)
    {
        var root = new GameObject("Drone");
        root.Transform.Position = at;
        var spin = root.AddComponent<Spin>();
        spin.DegreesPerSecond = new Vector3(0f, 40f + index * 10f, 0f);
        spin.BobHeight = 0.3f;
        spin.Phase = index * 1.7f;

        var body = new MeshBuilder();
        body.Add(PrimitiveMeshes.Sphere, Matrix4x4.CreateScale(1.1f, 0.8f, 1.1f), Color.White);
        // System.Numerics applies the left matrix first, so the part is scaled and then moved; the
        // other way round, the scale would also shrink the offset.
        body.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(2.2f, 0.12f, 0.3f) * Matrix4x4.CreateTranslation(0f, 0.25f, 0f), Palette.Steel);
        body.Add(PrimitiveMeshes.Cylinder, Matrix4x4.CreateScale(0.5f, 0.03f, 0.5f) * Matrix4x4.CreateTranslation(-1.1f, 0.35f, 0f), new Color(0.2f, 0.2f, 0.2f));
        body.Add(PrimitiveMeshes.Cylinder, Matrix4x4.CreateScale(0.5f, 0.03f, 0.5f) * Matrix4x4.CreateTranslation(1.1f, 0.35f, 0f), new Color(0.2f, 0.2f, 0.2f));
        // Parts added from here on form the second submesh, so the eyes can have a material apart
        // from the body.
        body.BeginSubMesh();
        body.Add(PrimitiveMeshes.Sphere, Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateTranslation(-0.2f, 0.05f, -0.48f), Color.White);
        body.Add(PrimitiveMeshes.Sphere, Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateTranslation(0.2f, 0.05f, -0.48f), Color.White);

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = body.ToMesh("Drone");
        // The order must match the submeshes: body first, eyes second.
        r.SharedMaterials = [new Material("Body", Palette.Danger), new Material("Eyes", Color.White, new Color(1f, 0.1f, 0.1f))];
        var pulse = root.AddComponent<Pulse>();
        pulse.Target = r;
        pulse.Glow = new Color(0.9f, 0.35f, 0.1f);
    }

    private static void BuildWeapon(Transform camera)
    {
        // The chain runs from main camera to weapon camera to gun, so the gun keeps its place in
        // view when the main camera moves or turns.
        var weaponCamera = Kit.WeaponCamera("Weapon Camera", camera, depth: 1f).GameObject;

        var gun = new MeshBuilder();
        gun.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(0.16f, 0.2f, 0.8f), Palette.Steel);
        // The cylinder stands along y, so a quarter turn about x lays it along z as the barrel.
        // The translation comes last; placed before the rotation, the offset would be swung round
        // too.
        gun.Add(PrimitiveMeshes.Cylinder, Matrix4x4.CreateScale(0.07f, 0.35f, 0.07f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.04f, 0.6f), new Color(0.15f, 0.15f, 0.17f));
        gun.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(0.12f, 0.3f, 0.14f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(0f, -0.2f, -0.2f), Palette.Trunk);
        gun.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateScale(0.05f, 0.06f, 0.3f) * Matrix4x4.CreateTranslation(0f, 0.13f, 0.05f), Palette.Accent);
        var weapon = new GameObject("Weapon") { Layer = GameLayers.Weapon };
        weapon.Transform.SetParent(weaponCamera.Transform, false);
        weapon.Transform.LocalPosition = new Vector3(0.11f, -0.17f, 0.85f);
        weapon.Transform.LocalRotation = MathUtil.Euler(-2f, -4f, 0f);
        weapon.Transform.LocalScale = new Vector3(0.45f);
        var r = weapon.AddComponent<MeshRenderer>();
        r.Mesh = gun.ToMesh("Gun");
        // Each part's colour is already in the mesh, so one white material serves the whole gun.
        r.SharedMaterial = new Material("Gun", Color.White);
    }

    private static void BuildSmoke(Vector3 at)
    {
        var go = new GameObject("Chimney smoke");
        // Pitching by -90 degrees turns the forward axis, along which the cone emits, straight up.
        go.Transform.SetPositionAndRotation(at, MathUtil.Euler(-90f, 0f, 0f));
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 14f;
        ps.StartLifetime = new FloatRange(2.5f, 3.5f);
        ps.StartSpeed = new FloatRange(0.8f, 1.4f);
        ps.StartSize = new FloatRange(0.6f, 0.9f);
        ps.ConeAngle = 12f;
        // A slightly negative value turns gravity into a gentle lift, so the smoke keeps rising.
        ps.GravityModifier = -0.02f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.8f);
        // Alpha falls to zero at the end of life, so puffs fade out instead of vanishing at full
        // size.
        ps.ColorOverLifetime = new Gradient(new GradientColorKey(0f, Color.White), new GradientColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        ps.SizeOverLifetime = (0.6f, 2.2f);
    }

    private static void BuildSparks(Vector3 at)
    {
        var go = new GameObject("Sparks");
        go.Transform.SetPositionAndRotation(at, MathUtil.Euler(-60f, 20f, 0f));
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 40f;
        ps.Duration = 1f;
        // Adds 25 sparks at time 0 on top of the steady 40 a second. Lifetimes end by 0.9 s,
        // within the Duration of 1 s, so the steady stream alone keeps at most about 36 alive.
        ps.Bursts.Add(new ParticleBurst(0f, 25));
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(4f, 7f);
        ps.StartSize = new FloatRange(0.08f, 0.14f);
        ps.ConeAngle = 30f;
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.StartColorAlt = new Color(1f, 0.45f, 0.1f);
        ps.ColorOverLifetime = new Gradient(new GradientColorKey(0f, Color.White), new GradientColorKey(1f, new Color(1f, 0.3f, 0.1f, 0f)));
        ps.SizeOverLifetime = (1f, 0.4f);
        ps.RenderMode = ParticleRenderMode.Cube;
    }
}
