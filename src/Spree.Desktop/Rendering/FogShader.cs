using System.Numerics;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The linear fog the world's solid things are drawn under. One source serves two programs: the
/// textured one, and one for untextured chunks, whose texel would be the default texture's white
/// (white times the colour is the colour), so its fetch and coordinates are left out.
/// </summary>
internal sealed class FogShader
{
    private const string Vertex = """
        in vec3 vertexPosition;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    private const string Fragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 c = colDiffuse * fragColor;
        #endif
            float f = clamp((fogEnd - fragDepth) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, c.rgb, f), c.a);
        }
        """;

    private readonly int colorLoc;
    private readonly int startLoc;
    private readonly int endLoc;

    /// <summary>Compiles the program (needs an open window); <see cref="Valid"/> says whether it did.</summary>
    public FogShader(bool textured)
    {
        string head = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment);
        Valid = Raylib.IsShaderValid(Shader);
        if (Valid)
        {
            colorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
            startLoc = Raylib.GetShaderLocation(Shader, "fogStart");
            endLoc = Raylib.GetShaderLocation(Shader, "fogEnd");
        }
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>Gives the program the scene's fog colour and distances.</summary>
    public void Set(RenderSettings settings)
    {
        Rgba fc = settings.FogColor;
        Raylib.SetShaderValue(Shader, colorLoc, new Vector3(fc.R, fc.G, fc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, startLoc, settings.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, endLoc, settings.FogEnd, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
