/*
 * Draws one frozen view of the school as a single mesh and prints the frame rate reached. Main
 * steps a headless game until the view has settled, prepares one frame, merges its triangles and
 * uploads them once; the drawing loop then repeats the same call without stepping the game. World
 * data is left-handed while raylib is right-handed, so whatever reaches the shader or camera must
 * have its Z negated, either by MergedScene or by Mirror.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Hosting;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Raylib.Rendering;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Scenes;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.NaiveReference;

/// <summary>
/// The yardstick for the game's renderer: the School's triangles for one view, as the game's lit pass would
/// draw them, merged into one mesh and drawn uncapped with per-pixel Lambert and fog and no shadows.
/// Usage: Homeroom.NaiveReference [--view start|front-door|upper-storey|classroom] [--width W] [--height H] [--frames N] [--screenshot FILE]
/// </summary>
public static class Program
{
    /// <summary>
    /// Positions and normals arrive in world space already, so they pass through unchanged and only
    /// the clip position needs a matrix.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 normal;
        out vec4 color;
        void main() {
            worldPos = vertexPosition;
            normal = vertexNormal;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit surfaces keep 0.35 of their colour and fully lit ones reach 1.0. Squaring the fog
    /// factor keeps near surfaces clear: at half the fog distance only a quarter of the fog colour
    /// is mixed in.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 worldPos;
        in vec3 normal;
        in vec4 color;
        uniform vec3 toLight;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform float fogDistance;
        out vec4 finalColor;
        void main() {
            float lambert = max(dot(normalize(normal), toLight), 0.0);
            vec3 lit = color.rgb * (0.35 + 0.65 * lambert);
            float fog = clamp(distance(worldPos, cameraPos) / fogDistance, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), 1.0);
        }
        """;

    /// <summary>
    /// Returns 0 on success, 1 when the scene has no camera, 2 for bad arguments and 3 when there
    /// is no display or window.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!TryParse(args, out var view, out int width, out int height, out int frames, out string? screenshot, out string? error))
        {
            Console.Error.WriteLine($"naive reference: {error}");
            Console.Error.WriteLine("Usage: Homeroom.NaiveReference [--view start|front-door|upper-storey|classroom] [--width W] [--height H] [--frames N] [--screenshot FILE]");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("naive reference: no display (DISPLAY is not set); run under xvfb-run");
            return 3;
        }

        GameScenes.RegisterAll();
        GlobalState.Reset();
        using var host = new HeadlessHost(width: width, height: height);
        host.Load(scene => SchoolScene.Build(scene, SchoolScene.DefaultStudents, SchoolScene.DefaultTeachers), SchoolScene.Name);
        host.Step(30);
        // The start view has no position and leaves the player where the scene put it.
        if (view.Position is { } position)
        {
            host.Scene.FindWithTag("Player")!.transform.SetPositionAndRotation(position, Mathf.FromEuler(0f, view.Yaw, 0f));
        }
        // Further frames after the warp let the camera follow the player before the view is
        // captured.
        host.Step(30);
        using var preparation = new FramePreparation(static mesh => mesh.Indices.Length > 0);
        // Prepared only once: the merged triangles, camera and light below all come from this
        // frame.
        preparation.Prepare(host.Scene, width, height, shadowsAvailable: false);
        if (!preparation.HasView)
        {
            Console.Error.WriteLine("naive reference: the School has no camera");
            return 1;
        }
        var merged = MergedScene.From(preparation);
        var camera = preparation.Camera!;
        var sun = preparation.Light;

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(width, height, "Homeroom naive reference");
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("naive reference: could not open a window (no usable OpenGL 3.3 context)");
            return 3;
        }
        // Uploading and shader loading need the OpenGL context, so they come after the window is
        // open.
        var mesh = Upload(merged);
        var shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        // A light shines along its forward axis, so the direction towards it is the reverse.
        // Without a light, the light comes from straight above.
        var toLight = sun != null ? -Vector3.Normalize(sun.transform.forward) : Vector3.UnitY;
        var eye = Mirror(camera.transform.position);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "toLight"), Mirror(toLight), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "cameraPos"), eye, ShaderUniformDataType.Vec3);
        var sky = RenderSettings.skyHorizon;
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "fogColor"), new Vector3(sky.R, sky.G, sky.B) / 255f, ShaderUniformDataType.Vec3);
        // A distance of zero or less means no fog; the huge substitute also keeps the shader from
        // dividing by zero.
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "fogDistance"),
            RenderSettings.fogDistance > 0f ? RenderSettings.fogDistance : 1e9f, ShaderUniformDataType.Float);
        // The target is a point one step ahead of the eye, mirrored after the addition so that
        // both ends lie in raylib's space.
        var view3D = new Camera3D(eye, Mirror(camera.transform.position + camera.transform.forward), Mirror(camera.transform.up),
            camera.fieldOfView, CameraProjection.Perspective);

        var clock = new Stopwatch();
        for (int frame = 0; frame < frames && !Rl.WindowShouldClose(); frame++)
        {
            // The first ten frames are left out of the timing, so start-up costs do not lower the
            // rate.
            if (frame == 10)
            {
                clock.Start();
            }
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(sky.R, sky.G, sky.B, (byte)255));
            Rl.BeginMode3D(view3D);
            // The vertices are in world space, so the model matrix is the identity.
            Rl.DrawMesh(mesh, material, Matrix4x4.Identity);
            Rl.EndMode3D();
            // Taken before EndDrawing swaps the buffers, while the finished picture is still in
            // the back buffer.
            if (screenshot != null && frame == frames - 1)
            {
                Rl.TakeScreenshot(screenshot);
            }
            Rl.EndDrawing();
        }
        // Leaves out the ten untimed frames: 600 requested frames count as 590.
        int measured = Math.Max(0, frames - 10);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"naive reference: view {view.Name}, {width}x{height}, {merged.Triangles} triangles in 1 call, {measured} frames, {measured / Math.Max(1e-9, clock.Elapsed.TotalSeconds):F1} fps uncapped"));
        // GPU resources are released while the context still exists; closing the window destroys
        // it.
        Rl.UnloadShader(shader);
        Rl.UnloadMesh(mesh);
        Rl.CloseWindow();
        return 0;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Copies the arrays into native memory that raylib allocates for the mesh and that UnloadMesh
    /// later frees. The mesh has no index buffer, so each three vertices in sequence form a
    /// triangle.
    /// </summary>
    private static unsafe Raylib_cs.Mesh Upload(MergedScene merged)
    {
        var mesh = new Raylib_cs.Mesh(merged.Positions.Length / 3, merged.Triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        merged.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, merged.Positions.Length));
        merged.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, merged.Normals.Length));
        merged.Colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, merged.Colors.Length));
        // False marks the buffers as static, since the vertices do not change after this.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Reads arguments as name and value pairs over the defaults set first. On failure error is set
    /// and the other results must not be used, as a rejected number may already have overwritten
    /// its default.
    /// </summary>
    private static bool TryParse(string[] args, out ReferenceView view, out int width, out int height, out int frames,
        out string? screenshot, out string? error)
    {
        screenshot = null;
        view = ReferenceView.All[0];
        width = 1280;
        height = 720;
        frames = 600;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the name is the last argument, which makes every case below fail and ends
            // in the error branch.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--view" when value != null && ReferenceView.Find(value) is { } found:
                    view = found;
                    break;
                case "--screenshot" when value != null:
                    screenshot = value;
                    break;
                case "--width" when TryInt(value, 320, 7680, out width):
                case "--height" when TryInt(value, 240, 4320, out height):
                // At least 11 frames, so that one remains to be timed after the ten that are
                // skipped.
                case "--frames" when TryInt(value, 11, 1_000_000, out frames):
                    break;
                default:
                    // For example, "--width 100" is below 320 and reports "bad value '100' for
                    // --width".
                    error = value == null || !args[i].StartsWith("--", StringComparison.Ordinal)
                        ? $"unknown argument '{args[i]}'"
                        : $"bad value '{value}' for {args[i]}";
                    return false;
            }
            // Steps over the value just used; the loop's own increment then moves to the next
            // name.
            i++;
        }
        return true;
    }

    /// <summary>
    /// Accepts plain digits only, without sign, spaces or separators, and both limits are
    /// inclusive.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
