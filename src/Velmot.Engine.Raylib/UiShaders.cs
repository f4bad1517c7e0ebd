using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmot.Engine.UI;
using Material = Velmot.Engine.UI.Material;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The real shaders behind the game's material names: "ui/gray" turns the picture to its luminance (greyed
/// out buttons) and "ui/tint" multiplies it by the material's "_Color" (the unknown cities of the map).
/// A material with another shader name draws as if it had none.
/// </summary>
internal sealed unsafe class UiShaders : IDisposable
{
    /// <summary>The grey shader's name.</summary>
    public const string GrayName = "ui/gray";

    /// <summary>The tint shader's name.</summary>
    public const string TintName = "ui/tint";

    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * _Color;
        }
        """;

    private readonly ILog log;
    private Shader gray;
    private Shader tint;
    private int tintColorLoc = -1;
    private bool compiled;

    /// <summary>Creates the shaders; they are compiled by <see cref="Compile"/> or at their first use.</summary>
    public UiShaders(ILog log)
    {
        this.log = log;
    }

    /// <summary>Whether the shader of this material was compiled (gray and tint both were).</summary>
    public bool Ready => compiled && gray.Id != 0 && tint.Id != 0;

    /// <summary>
    /// Compiles both shaders, once. The window does it after its first frame, which shows no material: the
    /// splash is on the screen that much sooner. A material drawn before that compiles them on the spot.
    /// </summary>
    public void Compile()
    {
        if (compiled)
        {
            return;
        }

        compiled = true;
        gray = Load(GrayFragment, GrayName, log);
        tint = Load(TintFragment, TintName, log);
        tintColorLoc = tint.Id != 0 ? Raylib_cs.Raylib.GetShaderLocation(tint, "_Color") : -1;
        if (tint.Id != 0 && tintColorLoc < 0)
        {
            log.Error("the tint shader has no _Color uniform; tinted materials draw untinted");
        }
    }

    /// <summary>
    /// Starts drawing <paramref name="batch"/>'s next quads with the material's shader; false when the material
    /// needs none. What the batch holds is sent first, with the shader it was drawn with.
    /// </summary>
    public bool Begin(Material? material, QuadBatch batch)
    {
        if (material == null)
        {
            return false;
        }

        Compile();

        if (material.Shader == GrayName && gray.Id != 0)
        {
            batch.UseShader(gray);
            return true;
        }

        if (material.Shader == TintName && tint.Id != 0)
        {
            batch.UseShader(tint);
            Color c = material.GetColor("_Color");
            Vector4 v = new(c.R, c.G, c.B, c.A);
            Raylib_cs.Raylib.SetShaderValue(tint, tintColorLoc, &v, ShaderUniformDataType.Vec4);
            return true;
        }

        return false;
    }

    /// <summary>Ends what <see cref="Begin"/> started: sends the quads drawn with the shader.</summary>
    public static void End(QuadBatch batch) => batch.UseDefaultShader();

    /// <inheritdoc />
    public void Dispose()
    {
        if (gray.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(gray);
        }

        if (tint.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(tint);
        }
    }

    private static Shader Load(string fragment, string name, ILog log)
    {
        IntPtr fs = Marshal.StringToCoTaskMemUTF8(fragment);
        try
        {
            Shader s = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error($"the shader '{name}' did not compile; its materials draw without it");
                return default;
            }

            return s;
        }
        finally
        {
            Marshal.FreeCoTaskMem(fs);
        }
    }
}
