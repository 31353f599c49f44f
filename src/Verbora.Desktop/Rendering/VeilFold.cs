using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Lays a see-through veil over the whole window (the dimmed screen behind a sheet or a card) without drawing it:
/// every command beneath is drawn with its colour already blended toward the veil's, and the clear colour too.
/// Alpha blending is linear in the colour, so that leaves the same pixels as blending the veil over the finished
/// frame (up to a level of rounding), while a software renderer is spared a blended pass over every pixel.
/// </summary>
/// <remarks>
/// A command's colour c with alpha s becomes c(1-a) + va for a veil of colour v and opacity a; a premultiplied
/// picture (c already times s) takes c(1-a) + vas. Both are done in the fragment shader, one program each, after
/// the texture and tint, so pictures and glyphs are folded like flat colour.
/// </remarks>
internal sealed unsafe class VeilFold : IDisposable
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // rgb: the veil's colour times its opacity; a: the share of what is beneath that shows through.
        uniform vec4 veil;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * veil.a + veil.rgb * AMOUNT, c.a);
        }
        """;

    private Shader _straight, _premultiplied;
    private int _straightVeil = -1, _premultipliedVeil = -1;
    private bool _loaded, _failed;
    private Vector4 _veil;
    // The program in force while drawing beneath the veil: 0 none (raylib's own), 1 straight, 2 premultiplied.
    private int _using;

    /// <summary>Whether the fold is in force for the pass being drawn (<see cref="Begin"/> succeeded).</summary>
    public bool Active { get; private set; }

    /// <summary>Starts a pass beneath a veil of <paramref name="veil"/>; false when the shaders are not available (draw the veil instead).</summary>
    public bool Begin(Color veil)
    {
        Active = false;
        if (!Load()) return false;
        var a = veil.A / 255f;
        var value = new Vector4(veil.R / 255f * a, veil.G / 255f * a, veil.B / 255f * a, 1 - a);
        if (value != _veil)
        {
            Rlgl.DrawRenderBatchActive();   // what is queued was drawn under the old value
            Raylib.SetShaderValue(_straight, _straightVeil, value, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_premultiplied, _premultipliedVeil, value, ShaderUniformDataType.Vec4);
            _veil = value;
        }
        Active = true;
        return true;
    }

    /// <summary>An opaque colour (a clear) as it shows beneath the veil.</summary>
    public Color Fold(Color c)
    {
        if (!Active) return c;
        byte Channel(byte ch, float veil) => (byte)Math.Clamp(MathF.Round(ch * _veil.W + veil * 255f), 0, 255);
        return new Color(Channel(c.R, _veil.X), Channel(c.G, _veil.Y), Channel(c.B, _veil.Z), c.A);
    }

    /// <summary>Draws what follows beneath the veil (folded) or over it (as is); raylib flushes its batch on a change.</summary>
    public void Use(bool beneath, bool premultiplied)
    {
        var want = !Active || !beneath ? 0 : premultiplied ? 2 : 1;
        if (want == _using) return;
        if (want == 0) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        else
        {
            var s = want == 1 ? _straight : _premultiplied;
            Rlgl.SetShader(s.Id, s.Locs);
        }
        _using = want;
    }

    /// <summary>Ends the pass: raylib's own program again.</summary>
    public void End()
    {
        Use(false, false);
        Active = false;
    }

    private bool Load()
    {
        if (_loaded) return true;
        if (_failed) return false;
        // The programs are written for the desktop GL raylib runs on here; elsewhere the veil is drawn as it is.
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return Fail(null);
        _straight = Compile("1.0");
        _premultiplied = Compile("c.a");
        if (!Raylib.IsShaderValid(_straight) || !Raylib.IsShaderValid(_premultiplied)
            || _straight.Id == Rlgl.GetShaderIdDefault() || _premultiplied.Id == Rlgl.GetShaderIdDefault())
            return Fail("the veil's shaders did not compile");
        _straightVeil = Raylib.GetShaderLocation(_straight, "veil");
        _premultipliedVeil = Raylib.GetShaderLocation(_premultiplied, "veil");
        if (_straightVeil < 0 || _premultipliedVeil < 0) return Fail("the veil's shaders have no veil uniform");
        _veil = new Vector4(float.NaN);
        _loaded = true;
        return true;
    }

    private bool Fail(string? why)
    {
        if (why is not null) Verbora.Engine.Debug.LogWarning($"Veils are drawn as layers: {why}.");
        Unload();
        _failed = true;
        return false;
    }

    private static Shader Compile(string amount)
    {
        var bytes = Encoding.UTF8.GetBytes(Source.Replace("AMOUNT", amount) + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    private void Unload()
    {
        var defaultId = Rlgl.GetShaderIdDefault();
        if (_straight.Id != 0 && _straight.Id != defaultId) Raylib.UnloadShader(_straight);
        if (_premultiplied.Id != 0 && _premultiplied.Id != defaultId) Raylib.UnloadShader(_premultiplied);
        _straight = _premultiplied = default;
    }

    public void Dispose()
    {
        if (_loaded) Unload();
        _loaded = false;
    }
}
