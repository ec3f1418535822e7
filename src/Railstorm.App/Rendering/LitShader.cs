using System.Numerics;
using Raylib_cs;

namespace Railstorm.App.Rendering;

/// <summary>
/// The one shader of the world: vertex colour times the material colour, lit by a directional light and the
/// ambient, plus emission, faded by distance into linear fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Faces are flat: the fragment shader takes each face's normal from the slope of the world position, so meshes
    // need no normals and corners shared by faces are stored once (software GL pays per vertex). Software GL pays
    // per fragment too, so what need not be worked out there is not: the fog's distance is linear enough across a
    // face to be taken at the corners, and the normal's side is fixed (below).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        uniform vec2 fogLine;
        out vec4 fragColor;
        out vec3 fragWorld;
        out float fragFog;
        void main()
        {
            fragColor = vertexColor;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragFog = distance(fragWorld, viewPos) * fogLine.x + fogLine.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // dFdx and dFdy run along the window's x and y, and what a fragment shows faces the eye, so their cross product
    // always points to the viewer's side: no test is needed to turn it.
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdy(fragWorld), dFdx(fragWorld)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 base = fragColor * colDiffuse;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + emission;
            finalColor = vec4(mix(lit, fogColor, clamp(fragFog, 0.0, 1.0)), base.a);
        }
        """;

    private readonly int _emission;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogLine;
    private readonly int _viewPos;
    private Material _material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader did not compile (OpenGL 3.3 is needed).");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogLine = Raylib.GetShaderLocation(Shader, "fogLine");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material => _material;

    /// <summary>
    /// The light, the ambient and the fog of the next draws. Fog rises linearly from nothing at
    /// <paramref name="fogRange"/>.X metres from the eye to the whole fog colour at .Y; a range with Y not beyond X is
    /// no fog.
    /// </summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogLine, FogLine(fogRange), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The fog as a line over the distance: fog = distance × X + Y (clamped to 0..1 in the shader); zero without fog.</summary>
    internal static Vector2 FogLine(Vector2 fogRange)
    {
        if (!(fogRange.Y > fogRange.X)) return Vector2.Zero;
        float scale = 1f / (fogRange.Y - fogRange.X);
        return new Vector2(scale, -fogRange.X * scale);
    }

    /// <summary>Sets the colour and emission of the next draw.</summary>
    public unsafe void SetSurface(Raylib_cs.Color color, Vector3 emission)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
    }

    public unsafe void Dispose()
    {
        // The default material owns only its map array; the shader is ours to unload.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib.UnloadShader(Shader);
    }
}
