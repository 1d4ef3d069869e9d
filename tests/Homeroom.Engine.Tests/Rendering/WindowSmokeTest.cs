using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Raylib.Hosting;
using Homeroom.Engine.Raylib.Rendering;
using Homeroom.Engine.Raylib;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.UI;
using Xunit.Abstractions;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Opens the real window (under xvfb-run in CI), draws a lit scene and checks the screenshot.</summary>
public sealed class WindowSmokeTest(ITestOutputHelper output)
{
    private const int Width = 640;
    private const int Height = 360;
    private const float FieldOfView = 45f;
    private static readonly Vector3 CameraPosition = new(0f, 1.5f, 0f);
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    /// <summary>Scaled, the picture is a held offscreen frame stretched under the UI; it must match the full-scale one.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void DrawsALitShadowedSceneWithPlusXOnTheRight(float renderScale)
    {
        if (NoDisplay())
        {
            return;
        }
        RenderSettings.renderScale = renderScale;
        (int code, PngImage? image) shot;
        try
        {
            shot = Shoot("smoke", 4, Build);
        }
        finally
        {
            RenderSettings.renderScale = 1f;
        }

        Assert.Equal(0, shot.code);
        var image = shot.image;
        Assert.NotNull(image);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var colors = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                colors.Add(image[x, y]);
            }
        }
        Assert.True(colors.Count > 40, $"only {colors.Count} distinct colours: the frame looks blank");
        var (redLeft, redRight) = RedPixels(image);
        Assert.True(redRight > 200 && redLeft == 0, $"the red box at +X should be on the right ({redLeft} left, {redRight} right)");

        // Floor beside the white box: on its sunny side, and in the shadow it throws towards +X.
        float lit = Brightness(image, new Vector3(-1.3f, 0f, 8f));
        float shadowed = Brightness(image, new Vector3(1f, 0f, 8f));
        Assert.True(lit > shadowed + 30f, $"lit floor {lit:F0} should be clearly brighter than shadowed floor {shadowed:F0}");
    }

    /// <summary>
    /// A box that jumps from side to side every frame is drawn where it is now: on a CPU rasteriser the batches'
    /// buffers take turns frame by frame, and drawing from the wrong one would show where it was the frame before.
    /// </summary>
    [Fact]
    public void A_box_moving_every_frame_is_drawn_where_it_is_now()
    {
        if (NoDisplay())
        {
            return;
        }
        string renderer = "";
        bool mapped = false;
        var (code, image) = Shoot("moving", 5, scene =>
        {
            Build(scene);
            scene.Find("red box")!.AddComponent<SideToSide>();
            renderer = GlNative.Renderer();
            mapped = MappedStream.Enabled;
        });

        Assert.Equal(0, code);
        output.WriteLine($"renderer {renderer}, mapped buffers {mapped}");
        Assert.Equal(renderer.StartsWith("llvmpipe", StringComparison.Ordinal), mapped);
        Assert.NotNull(image);
        var (redLeft, redRight) = RedPixels(image);
        // Five updates: the fifth puts it on the left.
        Assert.True(redLeft > 60 && redRight == 0, $"the red box should be on the left now ({redLeft} left, {redRight} right)");
    }

    /// <summary>
    /// The sun's map is redrawn over a cached copy of what never moves: where a moving box was, the cache is put back
    /// (so no shadow stays behind), and a static box's shadow in the same cells comes back with it.
    /// </summary>
    [Fact]
    public void A_moved_box_leaves_no_shadow_behind_and_a_static_one_keeps_its_own()
    {
        if (NoDisplay())
        {
            return;
        }
        var (code, image) = Shoot("moved", 10, scene =>
        {
            Build(scene);
            scene.Find("white box")!.GetComponent<MeshRenderer>()!.isStatic = true;
            scene.Find("red box")!.AddComponent<MovesLeftOnce>();
        });

        Assert.Equal(0, code);
        Assert.NotNull(image);
        float lit = Brightness(image, new Vector3(-1.3f, 0f, 8f));
        float whereItWas = Brightness(image, new Vector3(3.4f, 0f, 6f));
        float whereItIs = Brightness(image, new Vector3(-1.6f, 0f, 6f));
        float staticShadow = Brightness(image, new Vector3(1f, 0f, 8f));
        Assert.True(Math.Abs(whereItWas - lit) < 12f, $"floor where the box was {whereItWas:F0} should be lit like {lit:F0}");
        Assert.True(whereItIs < lit - 30f, $"floor beside where the box is {whereItIs:F0} should be in its shadow (lit {lit:F0})");
        Assert.True(staticShadow < lit - 30f, $"the static box's shadow {staticShadow:F0} should stay (lit {lit:F0})");
    }

    private bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        output.WriteLine("SKIPPED: no DISPLAY; run the tests under xvfb-run to open the real window");
        return true;
    }

    /// <summary>Opens the window on a scene made by build, runs frames frames and gives the exit code and the last one.</summary>
    private static (int Code, PngImage? Image) Shoot(string name, int frames, Action<Scene> build)
    {
        var path = Path.Combine(Path.GetTempPath(), $"homeroom-{name}-{Environment.ProcessId}.png");
        File.Delete(path);
        GlobalState.ResetLoop();
        RenderSettings.shadowsEnabled = true;
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = Width,
            Height = Height,
            Windowed = true,
            FrameLimit = frames,
            ScreenshotPath = path,
            Unthrottled = true,
        });
        try
        {
            int code = host.Run(() => SceneManager.LoadNow(new Scene(name), build));
            var image = File.Exists(path) ? PngImage.Load(path) : null;
            File.Delete(path);
            return (code, image);
        }
        finally
        {
            GlobalState.ResetLoop();
        }
    }

    private static (int Left, int Right) RedPixels(PngImage image)
    {
        int left = 0, right = 0;
        for (int y = 0; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                if (r > 120 && g < 80 && b < 80)
                {
                    if (x < Width / 2) left++; else right++;
                }
            }
        }
        return (left, right);
    }

    private sealed class SideToSide : Behaviour
    {
        private int _updates;

        public override void Update()
        {
            _updates++;
            transform.position = new Vector3(_updates % 2 == 0 ? 2.5f : -2.5f, 0.5f, 6f);
        }
    }

    /// <summary>On the right for the first two updates (drawn into both shadow maps), on the left after.</summary>
    private sealed class MovesLeftOnce : Behaviour
    {
        private int _updates;

        public override void Update()
        {
            _updates++;
            transform.position = new Vector3(_updates <= 2 ? 2.5f : -2.5f, 0.5f, 6f);
        }
    }

    private static void Build(Scene scene)
    {
        var builder = new MeshBuilder();
        var floor = new GameObject("floor");
        floor.AddComponent<MeshRenderer>().mesh = builder.AddPlane(40f, 40f, Color.White, Matrix4x4.CreateTranslation(0f, 0f, 10f)).Build();
        floor.GetComponent<MeshRenderer>()!.material = Material.Plain(new Color(170, 170, 165));
        var cube = builder.Clear().AddBox(Vector3.Zero, Vector3.One, Color.White).Build();
        AddBox("white box", cube, new Vector3(0f, 0.5f, 8f), new Color(230, 230, 230));
        AddBox("red box", cube, new Vector3(2.5f, 0.5f, 6f), new Color(220, 30, 30));

        var sun = new GameObject("sun");
        sun.transform.rotation = Mathf.LookRotation(SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>().shadowStrength = 0.9f;

        var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
        camera.transform.position = CameraPosition;
        camera.transform.LookAt(CameraPosition + Vector3.UnitZ);
        camera.AddComponent<Camera>().fieldOfView = FieldOfView;

        var label = new GameObject("label").AddComponent<Label>();
        label.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 50f));
        label.text = "Homeroom ¥100";
    }

    private static void AddBox(string name, Mesh mesh, Vector3 position, Color color)
    {
        var box = new GameObject(name);
        box.transform.position = position;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = Material.Plain(color);
    }

    private static float Brightness(PngImage image, Vector3 world)
    {
        var view = ViewProjection.Perspective(CameraPosition, Quaternion.Identity, FieldOfView, (float)Width / Height,
            0.1f, 300f);
        Assert.True(view.WorldToScreen(world, Width, Height, out var screen, out _));
        var (r, g, b) = image[(int)screen.X, (int)screen.Y];
        return (r + g + b) / 3f;
    }
}
