/*
 * Checks how level-of-detail culling and the render path react to a loaded scene. Each test resets
 * the global state, builds a small scene in a headless host and then moves a camera or loads
 * further scenes. The culling tests place the camera by distance and ask the renderer whether it
 * is drawn from there. The last test loads four scenes into one host, because the pipeline setting
 * has to outlive the scene that set it.
 */
using System.Numerics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Tests.Settings;

public sealed class RenderSetupTests
{
    private static readonly Mesh UnitCube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build();

    [Theory]
    [InlineData(0.069f, false)]
    [InlineData(0.071f, true)]
    public void An_object_with_one_level_is_drawn_only_while_it_covers_7_percent_of_the_screen_height(float covers, bool drawn)
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        MeshRenderer? renderer = null;
        Camera? camera = null;
        host.Load(scene =>
        {
            camera = new GameObject(scene, "Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var prop = new GameObject(scene, "Prop");
            renderer = prop.AddComponent<MeshRenderer>();
            renderer.mesh = UnitCube;
            prop.AddComponent<SetRenderLOD>();
        });
        // The distance depends on the camera's own field of view, so the two cases stay just under
        // and just over 7 percent whatever that angle is.
        camera!.transform.position = new Vector3(0f, 0f, -DistanceFor(covers, size: 1f, camera.fieldOfView));
        Assert.Equal(drawn, renderer!.IsDrawnFrom(camera));
        // From 2 units away the cube covers far more than 7 percent, so a renderer that was culled
        // a moment ago must be drawn again.
        camera.transform.position = Vector3.Zero - new Vector3(0f, 0f, 2f);
        Assert.True(renderer.IsDrawnFrom(camera));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void With_MultiRendersInChild_every_renderer_gets_its_own_group_and_is_culled_on_its_own(bool parentDraws, int counted)
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        var children = new List<MeshRenderer>();
        SetRenderLOD? lod = null;
        Camera? camera = null;
        host.Load(scene =>
        {
            camera = new GameObject(scene, "Camera").AddComponent<Camera>();
            var shelf = new GameObject(scene, "Shelf");
            if (parentDraws)
            {
                shelf.AddComponent<MeshRenderer>().mesh = UnitCube;
            }
            for (int i = 0; i < 3; i++)
            {
                var book = new GameObject(scene, $"Book {i}", shelf.transform);
                book.transform.localPosition = new Vector3(0f, 0f, i * 10f);
                var renderer = book.AddComponent<MeshRenderer>();
                renderer.mesh = UnitCube;
                children.Add(renderer);
            }
            lod = shelf.AddComponent<SetRenderLOD>();
            lod.MultiRendersInChild = true;
        });
        // The parent counts only when it has a renderer of its own: 3 books alone, or 3 books and
        // the shelf make 4.
        Assert.Equal(counted, lod!.RendersNumbers);
        Assert.Equal(3, children.Select(c => c.lodGroup).Distinct().Count());
        // Seen from just past the last book: that one fills the view, the first is 20 units away.
        camera!.transform.position = new Vector3(0f, 0f, 22f);
        Assert.True(children[2].IsDrawnFrom(camera));
        Assert.False(children[0].IsDrawnFrom(camera));
    }

    [Fact]
    public void The_render_path_follows_each_scene_s_City_and_a_scene_without_one_keeps_the_last()
    {
        GlobalState.Reset();
        using var host = new HeadlessHost();
        // Null builds a scene with no City at all, which differs from a City whose isCity is
        // false: the first keeps the current pipeline, the second clears it.
        void Load(bool? isCity)
        {
            host.Load(scene =>
            {
                if (isCity is { } city)
                {
                    var c = new GameObject(scene, "Render Setup").AddComponent<City>();
                    c.isCity = city;
                    c._asset = RenderPaths.City;
                }
            });
            host.Step();
        }

        Load(isCity: true);
        Assert.Same(RenderPaths.City, GraphicsSettings.defaultRenderPipeline);
        Assert.Equal((City.Width, City.Height, true), Screen.TakeRequest());
        Load(isCity: null);
        Assert.Same(RenderPaths.City, GraphicsSettings.defaultRenderPipeline);
        Load(isCity: false);
        Assert.Null(GraphicsSettings.defaultRenderPipeline);
        // No request was taken since the first load, so null here speaks for the scene without a
        // City as well as for this one.
        Assert.Null(Screen.TakeRequest());
        Load(isCity: null);
        Assert.Null(GraphicsSettings.defaultRenderPipeline);
    }

    /// <summary>How far away an object of a size covers this fraction of the screen's height.</summary>
    private static float DistanceFor(float fraction, float size, float fieldOfView) =>
        size / (2f * fraction * MathF.Tan(fieldOfView * MathF.PI / 360f));
}
