/*
 * Builds one scene shader program for a pattern and feature set and keeps the uniform locations
 * needed to feed it. Load compiles the program, and only on success does the private constructor
 * look the locations up, so an instance always holds a program. LitShaders keeps each instance in
 * its slot and disposes it.
 */
using Homeroom.Engine.Rendering;
using Color = Homeroom.Engine.Rendering.Color;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>One compiled combination of the scene shader and its uniform locations.</summary>
internal sealed class LitVariant : IDisposable
{
    private LitVariant(ShaderProgram program)
    {
        Program = program;
        // These strings must match the uniform names in the generated source; a variant may not
        // need them all, as World vertices take no model matrix.
        Model = program.Location("matModel");
        Normal = program.Location("matNormal");
        ViewProj = program.Location("matViewProj");
        Light = program.Location("matLight");
        NormalOffset = program.Location("normalOffset");
        Color = program.Location("matColor");
        Params = program.Location("matParams");
        LightDir = program.Location("lightDir");
        LightColor = program.Location("lightColor");
        ShadowStrength = program.Location("shadowStrength");
        ShadowBias = program.Location("shadowBias");
        ShadowMap = program.Location("shadowMap");
        NoiseMap = program.Location("noiseMap");
        AmbientSky = program.Location("ambientSky");
        AmbientGround = program.Location("ambientGround");
        CameraPos = program.Location("cameraPos");
        FogColor = program.Location("fogColor");
        FogDistance = program.Location("fogDistance");
        SkyTop = program.Location("skyTop");
    }

    public ShaderProgram Program { get; }

    /// <summary>The frame whose shared uniforms this program last received.</summary>
    public int FrameStamp { get; set; } = -1;

    /// <summary>
    /// Locations belong to this program alone, so one variant's numbers must not be used with
    /// another's.
    /// </summary>
    public int Model { get; }
    public int Normal { get; }
    public int ViewProj { get; }
    public int Light { get; }
    public int NormalOffset { get; }
    public int Color { get; }
    public int Params { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int ShadowStrength { get; }
    public int ShadowBias { get; }
    public int ShadowMap { get; }
    public int NoiseMap { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int CameraPos { get; }
    public int FogColor { get; }
    public int FogDistance { get; }
    public int SkyTop { get; }

    /// <summary>
    /// Returns null when the program fails to load; LitShaders.Get then marks the slot failed and
    /// does not try again.
    /// </summary>
    public static LitVariant? Load(SurfacePattern pattern, LitFeatures features)
    {
        // The pattern shapes only the fragment source. Features 17 with Noise give the label
        // "scene (Noise, Shadows, Toon)".
        var program = ShaderProgram.Load($"scene ({pattern}, {features})", ShaderSources.LitVertex(features),
            ShaderSources.LitFragment(pattern, features));
        return program == null ? null : new LitVariant(program);
    }

    public void Dispose() => Program.Dispose();
}
