/*
 * Takes a snapshot of OpenGL state and puts it back later. Read fills the fields through the
 * GlQueries functions and Apply sends them back through the pointers GlRecorder.Original returns,
 * so Read has to come first. ReplayBench reads one object just before a run's recording starts and
 * applies it before the replay of that run's first frame, outside the timed part. Both need the
 * OpenGL context current on the calling thread.
 */
namespace Zenthor.Desktop;

/// <summary>
/// The OpenGL state a frame of the game may start from and count on without setting it: what is
/// switched on, blending, depth writes, the bound program, vertex array, buffer, framebuffer and
/// textures, the viewport, the scissor box and the clear colour. Read where a recorded run of
/// frames starts, and set again before the run is played, so that each run starts as it did.
/// </summary>
internal sealed unsafe class GlState
{
    private const uint DepthTest = 0x0B71;
    private const uint CullFaceCapability = 0x0B44;
    private const uint Blend = 0x0BE2;
    private const uint ScissorTest = 0x0C11;
    private const uint DepthWriteMask = 0x0B72;
    private const uint BlendSourceRgb = 0x80C9;
    private const uint BlendDestinationRgb = 0x80C8;
    private const uint BlendSourceAlpha = 0x80CB;
    private const uint BlendDestinationAlpha = 0x80CA;
    private const uint BlendEquationRgb = 0x8009;
    private const uint BlendEquationAlpha = 0x883D;
    private const uint CurrentProgram = 0x8B8D;
    private const uint VertexArrayBinding = 0x85B5;
    private const uint ArrayBufferBinding = 0x8894;
    private const uint ActiveTextureUnit = 0x84E0;
    private const uint TextureBinding2D = 0x8069;
    /// <summary>
    /// Only the draw binding is queried, while Apply binds it to the general framebuffer target,
    /// which sets the draw and the read binding together.
    /// </summary>
    private const uint DrawFramebufferBinding = 0x8CA6;
    private const uint ViewportBox = 0x0BA2;
    private const uint ScissorBox = 0x0C10;
    private const uint ClearColorValue = 0x0C22;
    private const uint CullFaceMode = 0x0B45;
    private const uint DepthFunction = 0x0B74;
    private const uint UnpackAlignment = 0x0CF5;
    private const uint Texture0 = 0x84C0;
    private const uint ArrayBuffer = 0x8892;
    private const uint Framebuffer = 0x8D40;
    private const uint Texture2D = 0x0DE1;

    /// <summary>Texture units the game binds (the facades, the clouds, raylib's own).</summary>
    private const int Units = 4;

    /// <summary>
    /// The index here is also the index in _enabled, so a capability added here needs a longer
    /// _enabled.
    /// </summary>
    private static readonly uint[] Capabilities = [DepthTest, CullFaceCapability, Blend, ScissorTest];
    /// <summary>
    /// Apply passes the values by position: 0 to 3 are the arguments of BlendFuncSeparate in order,
    /// 4 and 5 those of BlendEquationSeparate. Reordering the names would swap arguments without an
    /// error.
    /// </summary>
    private static readonly uint[] BlendNames = [BlendSourceRgb, BlendDestinationRgb, BlendSourceAlpha, BlendDestinationAlpha, BlendEquationRgb, BlendEquationAlpha];
    private readonly bool[] _enabled = new bool[4];
    private readonly int[] _blend = new int[6];
    private readonly int[] _textures = new int[Units];
    private readonly int[] _viewport = new int[4];
    private readonly int[] _scissor = new int[4];
    private readonly float[] _clear = new float[4];
    private int _depthMask;
    private int _program;
    private int _vertexArray;
    private int _arrayBuffer;
    private int _activeTexture;
    private int _framebuffer;
    private int _cullFace;
    private int _depthFunction;
    private int _unpackAlignment;

    /// <summary>Reads the state as it is now (into this object: reading allocates nothing).</summary>
    public void Read()
    {
        var s = this;
        var isEnabled = (delegate* unmanaged<uint, byte>)GlQueries.IsEnabled;
        for (var i = 0; i < Capabilities.Length; i++)
        {
            s._enabled[i] = isEnabled(Capabilities[i]) != 0;
        }

        // An integer query gives a boolean state as 0 or 1, which Apply narrows to the byte the
        // depth mask call takes.
        s._depthMask = Integer(DepthWriteMask);
        for (var i = 0; i < BlendNames.Length; i++)
        {
            s._blend[i] = Integer(BlendNames[i]);
        }

        s._program = Integer(CurrentProgram);
        s._vertexArray = Integer(VertexArrayBinding);
        // The array buffer binding is not part of a vertex array, so it is kept apart; the index
        // buffer binding comes back with the vertex array.
        s._arrayBuffer = Integer(ArrayBufferBinding);
        // Must be read before the loop below switches units. The value is the enum, not an index:
        // with unit 2 active it is 0x84C2, ready to be passed back as it is.
        s._activeTexture = Integer(ActiveTextureUnit);
        var activeTexture = (delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.ActiveTexture);
        // The texture binding query answers for the active unit only, so each unit is made active
        // first.
        for (var unit = 0; unit < Units; unit++)
        {
            activeTexture(Texture0 + (uint)unit);
            s._textures[unit] = Integer(TextureBinding2D);
        }

        // Puts back the unit the loop moved away from, so that reading leaves the state as it was
        // found.
        activeTexture((uint)s._activeTexture);
        s._framebuffer = Integer(DrawFramebufferBinding);
        Integers(ViewportBox, s._viewport);
        Integers(ScissorBox, s._scissor);
        // Read as floats, because an integer query would rescale the colour's components.
        fixed (float* clear = s._clear)
        {
            ((delegate* unmanaged<uint, float*, void>)GlQueries.GetFloatv)(ClearColorValue, clear);
        }

        s._cullFace = Integer(CullFaceMode);
        s._depthFunction = Integer(DepthFunction);
        s._unpackAlignment = Integer(UnpackAlignment);
    }

    /// <summary>Sets the state read, through the functions the player calls.</summary>
    public void Apply()
    {
        // Each capability is switched explicitly on or off, since whatever was played before may
        // have left it either way.
        for (var i = 0; i < Capabilities.Length; i++)
        {
            ((delegate* unmanaged<uint, void>)GlRecorder.Original(_enabled[i] ? GlOp.Enable : GlOp.Disable))(Capabilities[i]);
        }

        ((delegate* unmanaged<byte, void>)GlRecorder.Original(GlOp.DepthMask))((byte)_depthMask);
        ((delegate* unmanaged<uint, uint, uint, uint, void>)GlRecorder.Original(GlOp.BlendFuncSeparate))((uint)_blend[0], (uint)_blend[1], (uint)_blend[2], (uint)_blend[3]);
        ((delegate* unmanaged<uint, uint, void>)GlRecorder.Original(GlOp.BlendEquationSeparate))((uint)_blend[4], (uint)_blend[5]);
        ((delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.UseProgram))((uint)_program);
        ((delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.BindVertexArray))((uint)_vertexArray);
        ((delegate* unmanaged<uint, uint, void>)GlRecorder.Original(GlOp.BindBuffer))(ArrayBuffer, (uint)_arrayBuffer);
        var activeTexture = (delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.ActiveTexture);
        var bindTexture = (delegate* unmanaged<uint, uint, void>)GlRecorder.Original(GlOp.BindTexture);
        // A unit that had no texture is bound to 0, which clears one left there. The active unit
        // is set after the loop, as the loop ends on unit 3.
        for (var unit = 0; unit < Units; unit++)
        {
            activeTexture(Texture0 + (uint)unit);
            bindTexture(Texture2D, (uint)_textures[unit]);
        }

        activeTexture((uint)_activeTexture);
        ((delegate* unmanaged<uint, uint, void>)GlRecorder.Original(GlOp.BindFramebuffer))(Framebuffer, (uint)_framebuffer);
        ((delegate* unmanaged<int, int, int, int, void>)GlRecorder.Original(GlOp.Viewport))(_viewport[0], _viewport[1], _viewport[2], _viewport[3]);
        ((delegate* unmanaged<int, int, int, int, void>)GlRecorder.Original(GlOp.Scissor))(_scissor[0], _scissor[1], _scissor[2], _scissor[3]);
        ((delegate* unmanaged<float, float, float, float, void>)GlRecorder.Original(GlOp.ClearColor))(_clear[0], _clear[1], _clear[2], _clear[3]);
        ((delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.CullFace))((uint)_cullFace);
        ((delegate* unmanaged<uint, void>)GlRecorder.Original(GlOp.DepthFunc))((uint)_depthFunction);
        ((delegate* unmanaged<uint, int, void>)GlRecorder.Original(GlOp.PixelStorei))(UnpackAlignment, _unpackAlignment);
    }

    /// <summary>
    /// Only for names that yield one value: a box of four would be written past this local.
    /// </summary>
    private static int Integer(uint name)
    {
        int value;
        ((delegate* unmanaged<uint, int*, void>)GlQueries.GetIntegerv)(name, &value);
        return value;
    }

    private static void Integers(uint name, int[] values)
    {
        // Pinned while the driver writes through the pointer. It does not know the array's length,
        // so the array must hold all the values of the name, four for a box.
        fixed (int* v = values)
        {
            ((delegate* unmanaged<uint, int*, void>)GlQueries.GetIntegerv)(name, v);
        }
    }
}
