/*
 * Records OpenGL calls by swapping the function pointers in raylib's table for hooks. Find saves
 * the address and the original content of each table entry once; Start then writes the hooks into
 * the entries and Stop puts the originals back. A hook copies its arguments, and any memory the
 * call reads, to the tape and then calls the original, so the game draws as usual; hooks for
 * set-up calls mark the frame as spoiled instead. The order is Start, then BeginFrame and EndFrame
 * around each frame, with Mark in between, and finally Stop. All state is static, so one recording
 * runs at a time.
 */
using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Puts itself in front of raylib's OpenGL calls (<see cref="GlTable"/>) while the bench records
/// frames: each call is written to the <see cref="GlTape"/> with what it reads from memory, then
/// made as it would have been. Calls that make or free objects or storage are made but spoil the
/// frame (see <see cref="GlOp"/>). Only the frame's thread calls OpenGL, so this holds no locks.
/// </summary>
internal static unsafe class GlRecorder
{
    /// <summary>
    /// OpenGL's GL_UNPACK_ALIGNMENT: the multiple of bytes at which each row of uploaded pixels
    /// starts.
    /// </summary>
    private const uint UnpackAlignment = 0x0CF5;
    /// <summary>
    /// Three arrays indexed by GlOp: the driver's function, the hook that stands in for it, and the
    /// address of its entry in raylib's table (0 when the entry was not found).
    /// </summary>
    private static readonly nint[] Originals = new nint[GlOps.Count];
    private static readonly nint[] Hooks = new nint[GlOps.Count];
    private static readonly nint[] Slots = new nint[GlOps.Count];
    /// <summary>
    /// Set once the table has been searched, whatever the outcome; Available holds that outcome.
    /// </summary>
    private static bool Found;
    private static bool Available;
    /// <summary>
    /// The tape being written, or null when not recording; the hooks and frame methods test it
    /// rather than a separate flag.
    /// </summary>
    private static GlTape? Tape;
    /// <summary>
    /// A copy of the driver's current unpack alignment, needed to work out how many bytes a texture
    /// upload reads. It starts at OpenGL's default, is read afresh by Start and is kept up to date
    /// by the PixelStorei hook.
    /// </summary>
    private static int Alignment = 4;

    /// <summary>Draw calls made while recording, counted as they were made.</summary>
    public static long DrawCalls { get; private set; }

    /// <summary>The first call that spoiled the frame being recorded, or null.</summary>
    public static GlOp? SpoiledBy { get; private set; }

    /// <summary>True while frames are being recorded.</summary>
    public static bool Recording => Tape is not null;

    /// <summary>Can raylib's calls be recorded here (its table found, every call in it)?</summary>
    public static bool CanRecord
    {
        // The first call searches the table and its answer is kept for the rest of the run, so it
        // should come after raylib has loaded its OpenGL functions.
        get
        {
            Find();
            return Available;
        }
    }

    /// <summary>The function behind <paramref name="op"/>, as it was before any recorder: what the player calls.</summary>
    public static nint Original(GlOp op)
    {
        // Works without a recording: Find fills the originals on first use. Start also goes
        // through Find before it writes any hook, so a hook can never be saved as an original.
        Find();
        return Originals[(int)op];
    }

    /// <summary>Starts recording into <paramref name="tape"/>: raylib's table points at the recorder from now on.</summary>
    public static void Start(GlTape tape)
    {
        // Checked before anything is changed, so a failed Start leaves raylib's table as it was,
        // and the loop below can write through every slot without testing it for null.
        if (!CanRecord)
        {
            throw new InvalidOperationException("OpenGL calls cannot be recorded here");
        }

        Tape = tape;
        // The game may have changed the alignment before recording began, so the driver is asked
        // for it. This is done before the hooks go in, and glGetIntegerv is not one of the hooked
        // calls, so the question does not appear on the tape.
        int alignment;
        ((delegate* unmanaged<uint, int*, void>)GlQueries.GetIntegerv)(UnpackAlignment, &alignment);
        Alignment = alignment;
        for (var op = 0; op < GlOps.Count; op++)
        {
            *(nint*)Slots[op] = Hooks[op];
        }
    }

    /// <summary>Stops recording: raylib calls OpenGL directly again.</summary>
    public static void Stop()
    {
        // May be called when Start never ran or failed: slots that were not found are 0 and are
        // passed over, and writing back an original that is already there changes nothing.
        for (var op = 0; op < GlOps.Count; op++)
        {
            if (Slots[op] != 0)
            {
                *(nint*)Slots[op] = Originals[op];
            }
        }

        // Cleared after the originals are back, so the hooks have a tape for as long as raylib can
        // reach them.
        Tape = null;
    }

    /// <summary>
    /// Forgets what spoiled the previous frame, and also any set-up call made since that frame
    /// ended, so only calls made from here on can cause this frame to be dropped. Without a tape it
    /// only clears that state.
    /// </summary>
    public static void BeginFrame()
    {
        SpoiledBy = null;
        Tape?.BeginFrame();
    }

    /// <summary>Ends the frame; false when it was dropped (spoiled or too large).</summary>
    public static bool EndFrame() => Tape?.EndFrame(SpoiledBy is null) ?? false;

    /// <summary>Marks where a part of the frame starts, for the pixels counted by part.</summary>
    public static void Mark(RenderPass pass)
    {
        // Goes on the tape only while recording, with the part as its first argument, where the
        // player reads it back. The clock below is told in either case, so live frames are timed
        // by part without a recorder.
        Tape?.Add(GlOp.Pass, (ulong)pass);
        PassClock.Mark(pass);
    }

    /// <summary>
    /// Fills the hooks, originals and slots once. Later calls return at once, which matters because
    /// the table may hold hooks by then and reading it again would take them for originals.
    /// </summary>
    private static void Find()
    {
        if (Found)
        {
            return;
        }

        Found = true;
        SetHooks();
        Available = true;
        // The table is searched by OpenGL name, for example "glBindBuffer" for GlOp.BindBuffer.
        // The loop goes on after a missing name so that the other originals are still filled in,
        // but one missing entry is enough to make recording unavailable.
        for (var op = 0; op < GlOps.Count; op++)
        {
            var slot = GlTable.Slot(GlOps.Function((GlOp)op));
            Originals[op] = slot is null ? 0 : *slot;
            Slots[op] = (nint)slot;
            Available &= slot is not null;
        }
    }

    /// <summary>
    /// Keeps the first cause only: if BufferData is followed by GenTextures, SpoiledBy stays
    /// BufferData. Without a tape it stays null.
    /// </summary>
    private static void Spoil(GlOp op) => SpoiledBy ??= Tape is null ? null : op;

    /// <summary>
    /// The saved original for an operation. The hooks must call through this and not through
    /// raylib's table, which points back at them while recording.
    /// </summary>
    private static nint F(GlOp op) => Originals[(int)op];

    // How many bytes glTexSubImage2D reads for these pixels, rows padded to the unpack alignment; −1 when not known.
    public static long PixelBytes(int width, int height, uint format, uint type, int alignment)
    {
        // Values per pixel for the OpenGL formats known here; any other gives 0, which makes the
        // size unknown for the unpacked types below.
        var components = format switch
        {
            0x1903 or 0x1906 or 0x1909 => 1, // red, alpha, luminance
            0x8227 or 0x190A => 2, // red-green, luminance-alpha
            0x1907 => 3, // rgb
            0x1908 => 4, // rgba
            _ => 0,
        };
        // Bytes per pixel. The packed types hold a whole pixel in 2 bytes, so the number of
        // components plays no part in them.
        long pixel = type switch
        {
            0x1401 => components, // unsigned byte
            0x140B => components * 2, // half float
            0x1406 => components * 4, // float
            0x8363 or 0x8033 or 0x8034 => 2, // 5-6-5, 4-4-4-4, 5-5-5-1
            _ => 0,
        };
        if (pixel == 0 || width < 0 || height < 0)
        {
            return -1;
        }

        // Must be settled before the formula below, which would go wrong for no rows: 5 RGB byte
        // pixels by 0 rows at alignment 4 would give 16 × −1 + 15 = −1, the mark for an unknown
        // size.
        if (width == 0 || height == 0)
        {
            return 0;
        }

        // Rounds a row up to the alignment, then counts full rows for all but the last, whose
        // padding OpenGL does not read and the caller's memory may not have. For 5 by 3 RGB byte
        // pixels at alignment 4, a row of 15 bytes becomes 18 − 2 = 16, and the total is 16 × 2 +
        // 15 = 47.
        var row = (width * pixel) + alignment - 1;
        row -= row % alignment;
        return (row * (height - 1)) + (width * pixel);
    }

    /// <summary>
    /// Every operation before GlOp.Pass needs an entry here: Start copies the whole array into
    /// raylib's table, so a missing one would leave a null pointer for raylib to call. The cast
    /// spells out the native signature and must agree with both the hook and the OpenGL function. A
    /// new operation that is to be replayed also needs a case in the player's Call.
    /// </summary>
    private static void SetHooks()
    {
        Hooks[(int)GlOp.ActiveTexture] = (nint)(delegate* unmanaged<uint, void>)&ActiveTexture;
        Hooks[(int)GlOp.BindBuffer] = (nint)(delegate* unmanaged<uint, uint, void>)&BindBuffer;
        Hooks[(int)GlOp.BindFramebuffer] = (nint)(delegate* unmanaged<uint, uint, void>)&BindFramebuffer;
        Hooks[(int)GlOp.BindTexture] = (nint)(delegate* unmanaged<uint, uint, void>)&BindTexture;
        Hooks[(int)GlOp.BindVertexArray] = (nint)(delegate* unmanaged<uint, void>)&BindVertexArray;
        Hooks[(int)GlOp.BlendEquation] = (nint)(delegate* unmanaged<uint, void>)&BlendEquation;
        Hooks[(int)GlOp.BlendEquationSeparate] = (nint)(delegate* unmanaged<uint, uint, void>)&BlendEquationSeparate;
        Hooks[(int)GlOp.BlendFunc] = (nint)(delegate* unmanaged<uint, uint, void>)&BlendFunc;
        Hooks[(int)GlOp.BlendFuncSeparate] = (nint)(delegate* unmanaged<uint, uint, uint, uint, void>)&BlendFuncSeparate;
        Hooks[(int)GlOp.BufferSubData] = (nint)(delegate* unmanaged<uint, nint, nint, void*, void>)&BufferSubData;
        Hooks[(int)GlOp.Clear] = (nint)(delegate* unmanaged<uint, void>)&Clear;
        Hooks[(int)GlOp.ClearColor] = (nint)(delegate* unmanaged<float, float, float, float, void>)&ClearColor;
        Hooks[(int)GlOp.ColorMask] = (nint)(delegate* unmanaged<byte, byte, byte, byte, void>)&ColorMask;
        Hooks[(int)GlOp.CullFace] = (nint)(delegate* unmanaged<uint, void>)&CullFace;
        Hooks[(int)GlOp.DepthFunc] = (nint)(delegate* unmanaged<uint, void>)&DepthFunc;
        Hooks[(int)GlOp.DepthMask] = (nint)(delegate* unmanaged<byte, void>)&DepthMask;
        Hooks[(int)GlOp.Disable] = (nint)(delegate* unmanaged<uint, void>)&Disable;
        Hooks[(int)GlOp.Enable] = (nint)(delegate* unmanaged<uint, void>)&Enable;
        Hooks[(int)GlOp.DrawArrays] = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        Hooks[(int)GlOp.DrawArraysInstanced] = (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        Hooks[(int)GlOp.DrawElements] = (nint)(delegate* unmanaged<uint, int, uint, nint, void>)&DrawElements;
        Hooks[(int)GlOp.DrawElementsInstanced] = (nint)(delegate* unmanaged<uint, int, uint, nint, int, void>)&DrawElementsInstanced;
        Hooks[(int)GlOp.MultiDrawElements] = (nint)(delegate* unmanaged<uint, int*, uint, nint*, int, void>)&MultiDrawElements;
        Hooks[(int)GlOp.Flush] = (nint)(delegate* unmanaged<void>)&Flush;
        Hooks[(int)GlOp.Finish] = (nint)(delegate* unmanaged<void>)&Finish;
        Hooks[(int)GlOp.Scissor] = (nint)(delegate* unmanaged<int, int, int, int, void>)&Scissor;
        Hooks[(int)GlOp.Viewport] = (nint)(delegate* unmanaged<int, int, int, int, void>)&Viewport;
        Hooks[(int)GlOp.TexSubImage2D] = (nint)(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)&TexSubImage2D;
        Hooks[(int)GlOp.PixelStorei] = (nint)(delegate* unmanaged<uint, int, void>)&PixelStorei;
        Hooks[(int)GlOp.UseProgram] = (nint)(delegate* unmanaged<uint, void>)&UseProgram;
        Hooks[(int)GlOp.Uniform1i] = (nint)(delegate* unmanaged<int, int, void>)&Uniform1i;
        Hooks[(int)GlOp.Uniform1f] = (nint)(delegate* unmanaged<int, float, void>)&Uniform1f;
        Hooks[(int)GlOp.Uniform4f] = (nint)(delegate* unmanaged<int, float, float, float, float, void>)&Uniform4f;
        Hooks[(int)GlOp.Uniform1fv] = (nint)(delegate* unmanaged<int, int, float*, void>)&Uniform1fv;
        Hooks[(int)GlOp.Uniform2fv] = (nint)(delegate* unmanaged<int, int, float*, void>)&Uniform2fv;
        Hooks[(int)GlOp.Uniform3fv] = (nint)(delegate* unmanaged<int, int, float*, void>)&Uniform3fv;
        Hooks[(int)GlOp.Uniform4fv] = (nint)(delegate* unmanaged<int, int, float*, void>)&Uniform4fv;
        Hooks[(int)GlOp.Uniform1iv] = (nint)(delegate* unmanaged<int, int, int*, void>)&Uniform1iv;
        Hooks[(int)GlOp.UniformMatrix4fv] = (nint)(delegate* unmanaged<int, int, byte, float*, void>)&UniformMatrix4fv;
        Hooks[(int)GlOp.GenBuffers] = (nint)(delegate* unmanaged<int, uint*, void>)&GenBuffers;
        Hooks[(int)GlOp.DeleteBuffers] = (nint)(delegate* unmanaged<int, uint*, void>)&DeleteBuffers;
        Hooks[(int)GlOp.BufferData] = (nint)(delegate* unmanaged<uint, nint, void*, uint, void>)&BufferData;
        Hooks[(int)GlOp.GenVertexArrays] = (nint)(delegate* unmanaged<int, uint*, void>)&GenVertexArrays;
        Hooks[(int)GlOp.DeleteVertexArrays] = (nint)(delegate* unmanaged<int, uint*, void>)&DeleteVertexArrays;
        Hooks[(int)GlOp.GenTextures] = (nint)(delegate* unmanaged<int, uint*, void>)&GenTextures;
        Hooks[(int)GlOp.DeleteTextures] = (nint)(delegate* unmanaged<int, uint*, void>)&DeleteTextures;
        Hooks[(int)GlOp.TexImage2D] = (nint)(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)&TexImage2D;
        Hooks[(int)GlOp.TexParameteri] = (nint)(delegate* unmanaged<uint, uint, int, void>)&TexParameteri;
        Hooks[(int)GlOp.GenerateMipmap] = (nint)(delegate* unmanaged<uint, void>)&GenerateMipmap;
        Hooks[(int)GlOp.VertexAttribPointer] = (nint)(delegate* unmanaged<uint, int, uint, byte, int, nint, void>)&VertexAttribPointer;
        Hooks[(int)GlOp.EnableVertexAttribArray] = (nint)(delegate* unmanaged<uint, void>)&EnableVertexAttribArray;
        Hooks[(int)GlOp.VertexAttribDivisor] = (nint)(delegate* unmanaged<uint, uint, void>)&VertexAttribDivisor;
        Hooks[(int)GlOp.GenFramebuffers] = (nint)(delegate* unmanaged<int, uint*, void>)&GenFramebuffers;
        Hooks[(int)GlOp.DeleteFramebuffers] = (nint)(delegate* unmanaged<int, uint*, void>)&DeleteFramebuffers;
    }

    /// <summary>
    /// The pattern of the hooks that follow: write the call to the tape, then make it through the
    /// saved original. The attribute lets native code call the method by its address; managed code
    /// cannot call it directly, which is why shared work sits in ordinary methods such as
    /// UniformVector and Names. An exception must not leave a hook, since its caller is native.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void ActiveTexture(uint unit)
    {
        Tape?.Add(GlOp.ActiveTexture, unit);
        ((delegate* unmanaged<uint, void>)F(GlOp.ActiveTexture))(unit);
    }

    [UnmanagedCallersOnly]
    private static void BindBuffer(uint target, uint buffer)
    {
        Tape?.Add(GlOp.BindBuffer, target, buffer);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.BindBuffer))(target, buffer);
    }

    [UnmanagedCallersOnly]
    private static void BindFramebuffer(uint target, uint framebuffer)
    {
        Tape?.Add(GlOp.BindFramebuffer, target, framebuffer);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.BindFramebuffer))(target, framebuffer);
    }

    [UnmanagedCallersOnly]
    private static void BindTexture(uint target, uint texture)
    {
        Tape?.Add(GlOp.BindTexture, target, texture);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.BindTexture))(target, texture);
    }

    [UnmanagedCallersOnly]
    private static void BindVertexArray(uint array)
    {
        Tape?.Add(GlOp.BindVertexArray, array);
        ((delegate* unmanaged<uint, void>)F(GlOp.BindVertexArray))(array);
    }

    [UnmanagedCallersOnly]
    private static void BlendEquation(uint mode)
    {
        Tape?.Add(GlOp.BlendEquation, mode);
        ((delegate* unmanaged<uint, void>)F(GlOp.BlendEquation))(mode);
    }

    [UnmanagedCallersOnly]
    private static void BlendEquationSeparate(uint rgb, uint alpha)
    {
        Tape?.Add(GlOp.BlendEquationSeparate, rgb, alpha);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.BlendEquationSeparate))(rgb, alpha);
    }

    [UnmanagedCallersOnly]
    private static void BlendFunc(uint source, uint destination)
    {
        Tape?.Add(GlOp.BlendFunc, source, destination);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.BlendFunc))(source, destination);
    }

    [UnmanagedCallersOnly]
    private static void BlendFuncSeparate(uint sourceRgb, uint destinationRgb, uint sourceAlpha, uint destinationAlpha)
    {
        Tape?.Add(GlOp.BlendFuncSeparate, sourceRgb, destinationRgb, sourceAlpha, destinationAlpha);
        ((delegate* unmanaged<uint, uint, uint, uint, void>)F(GlOp.BlendFuncSeparate))(sourceRgb, destinationRgb, sourceAlpha, destinationAlpha);
    }

    /// <summary>
    /// The bytes are copied to the tape at the time of the call, because the caller may reuse its
    /// memory as soon as the call returns. The second block of memory that Add accepts is not
    /// needed here, hence null and 0.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void BufferSubData(uint target, nint offset, nint size, void* data)
    {
        Tape?.Add(GlOp.BufferSubData, data, size, null, 0, target, (ulong)offset, (ulong)size);
        ((delegate* unmanaged<uint, nint, nint, void*, void>)F(GlOp.BufferSubData))(target, offset, size, data);
    }

    [UnmanagedCallersOnly]
    private static void Clear(uint mask)
    {
        Tape?.Add(GlOp.Clear, mask);
        ((delegate* unmanaged<uint, void>)F(GlOp.Clear))(mask);
    }

    /// <summary>
    /// Floats are stored by their bits, not converted to whole numbers: a plain cast would turn 0.5
    /// into 0.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void ClearColor(float r, float g, float b, float a)
    {
        Tape?.Add(GlOp.ClearColor, GlTape.Bits(r), GlTape.Bits(g), GlTape.Bits(b), GlTape.Bits(a));
        ((delegate* unmanaged<float, float, float, float, void>)F(GlOp.ClearColor))(r, g, b, a);
    }

    [UnmanagedCallersOnly]
    private static void ColorMask(byte r, byte g, byte b, byte a)
    {
        Tape?.Add(GlOp.ColorMask, r, g, b, a);
        ((delegate* unmanaged<byte, byte, byte, byte, void>)F(GlOp.ColorMask))(r, g, b, a);
    }

    [UnmanagedCallersOnly]
    private static void CullFace(uint mode)
    {
        Tape?.Add(GlOp.CullFace, mode);
        ((delegate* unmanaged<uint, void>)F(GlOp.CullFace))(mode);
    }

    [UnmanagedCallersOnly]
    private static void DepthFunc(uint function)
    {
        Tape?.Add(GlOp.DepthFunc, function);
        ((delegate* unmanaged<uint, void>)F(GlOp.DepthFunc))(function);
    }

    [UnmanagedCallersOnly]
    private static void DepthMask(byte write)
    {
        Tape?.Add(GlOp.DepthMask, write);
        ((delegate* unmanaged<byte, void>)F(GlOp.DepthMask))(write);
    }

    [UnmanagedCallersOnly]
    private static void Disable(uint capability)
    {
        Tape?.Add(GlOp.Disable, capability);
        ((delegate* unmanaged<uint, void>)F(GlOp.Disable))(capability);
    }

    [UnmanagedCallersOnly]
    private static void Enable(uint capability)
    {
        Tape?.Add(GlOp.Enable, capability);
        ((delegate* unmanaged<uint, void>)F(GlOp.Enable))(capability);
    }

    /// <summary>
    /// The casts to uint keep a negative int from spreading its sign over all 64 bits of the
    /// argument; the player reverses them. The draw is counted here as it is made, so the count
    /// includes draws of frames that are later dropped.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Tape?.Add(GlOp.DrawArrays, mode, (uint)first, (uint)count);
        DrawCalls++;
        ((delegate* unmanaged<uint, int, int, void>)F(GlOp.DrawArrays))(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Tape?.Add(GlOp.DrawArraysInstanced, mode, (uint)first, (uint)count, (uint)instances);
        DrawCalls++;
        ((delegate* unmanaged<uint, int, int, int, void>)F(GlOp.DrawArraysInstanced))(mode, first, count, instances);
    }

    /// <summary>
    /// The offset is kept as a plain number, a position in the bound index buffer; no index data
    /// goes on the tape.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, nint offset)
    {
        Tape?.Add(GlOp.DrawElements, mode, (uint)count, type, (ulong)offset);
        DrawCalls++;
        ((delegate* unmanaged<uint, int, uint, nint, void>)F(GlOp.DrawElements))(mode, count, type, offset);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, nint offset, int instances)
    {
        Tape?.Add(GlOp.DrawElementsInstanced, mode, (uint)count, type, (ulong)offset, (uint)instances);
        DrawCalls++;
        ((delegate* unmanaged<uint, int, uint, nint, int, void>)F(GlOp.DrawElementsInstanced))(mode, count, type, offset, instances);
    }

    /// <summary>
    /// Both arrays are in the caller's memory, so both are copied, the counts first and the offsets
    /// right after, the order the player expects. Three ranges take 3 × 4 + 3 × 8 = 36 bytes.
    /// However many ranges there are, this adds one to the draw calls, as it does in the player.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void MultiDrawElements(uint mode, int* counts, uint type, nint* offsets, int ranges)
    {
        Tape?.Add(GlOp.MultiDrawElements, counts, ranges * 4L, offsets, ranges * 8L, mode, type, (uint)ranges);
        DrawCalls++;
        ((delegate* unmanaged<uint, int*, uint, nint*, int, void>)F(GlOp.MultiDrawElements))(mode, counts, type, offsets, ranges);
    }

    [UnmanagedCallersOnly]
    private static void Flush()
    {
        Tape?.Add(GlOp.Flush);
        ((delegate* unmanaged<void>)F(GlOp.Flush))();
    }

    [UnmanagedCallersOnly]
    private static void Finish()
    {
        Tape?.Add(GlOp.Finish);
        ((delegate* unmanaged<void>)F(GlOp.Finish))();
    }

    /// <summary>
    /// The corner may be negative, so it goes through uint like the other signed arguments and
    /// comes back intact.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Scissor(int x, int y, int width, int height)
    {
        Tape?.Add(GlOp.Scissor, (uint)x, (uint)y, (uint)width, (uint)height);
        ((delegate* unmanaged<int, int, int, int, void>)F(GlOp.Scissor))(x, y, width, height);
    }

    [UnmanagedCallersOnly]
    private static void Viewport(int x, int y, int width, int height)
    {
        Tape?.Add(GlOp.Viewport, (uint)x, (uint)y, (uint)width, (uint)height);
        ((delegate* unmanaged<int, int, int, int, void>)F(GlOp.Viewport))(x, y, width, height);
    }

    /// <summary>
    /// Copies the pixels the driver is about to read, which requires knowing their size. When the
    /// format or type is unknown, a dimension is negative or there is no pixel pointer, the frame
    /// is spoiled instead of being kept with a gap. The upload itself is made in either case, so
    /// the game's picture does not suffer.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels)
    {
        var bytes = PixelBytes(width, height, format, type, Alignment);
        if (bytes < 0 || pixels is null)
        {
            Spoil(GlOp.TexSubImage2D);
        }
        else
        {
            Tape?.Add(GlOp.TexSubImage2D, pixels, bytes, null, 0, target, (uint)level, (uint)x, (uint)y, (uint)width, (uint)height, format, type);
        }

        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)F(GlOp.TexSubImage2D))(target, level, x, y, width, height, format, type, pixels);
    }

    /// <summary>
    /// Besides being recorded, so that the replay reads rows with the same padding, a change of the
    /// unpack alignment is noted for the size of later texture uploads. Other settings are passed
    /// on without being tracked.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void PixelStorei(uint name, int value)
    {
        Tape?.Add(GlOp.PixelStorei, name, (uint)value);
        if (name == UnpackAlignment)
        {
            Alignment = value;
        }

        ((delegate* unmanaged<uint, int, void>)F(GlOp.PixelStorei))(name, value);
    }

    [UnmanagedCallersOnly]
    private static void UseProgram(uint program)
    {
        Tape?.Add(GlOp.UseProgram, program);
        ((delegate* unmanaged<uint, void>)F(GlOp.UseProgram))(program);
    }

    /// <summary>
    /// A location of −1, which OpenGL ignores, is stored as 0xFFFFFFFF and reaches the driver as
    /// the same 32 bits on replay.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Uniform1i(int location, int value)
    {
        Tape?.Add(GlOp.Uniform1i, (uint)location, (uint)value);
        ((delegate* unmanaged<int, int, void>)F(GlOp.Uniform1i))(location, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform1f(int location, float value)
    {
        Tape?.Add(GlOp.Uniform1f, (uint)location, GlTape.Bits(value));
        ((delegate* unmanaged<int, float, void>)F(GlOp.Uniform1f))(location, value);
    }

    [UnmanagedCallersOnly]
    private static void Uniform4f(int location, float x, float y, float z, float w)
    {
        Tape?.Add(GlOp.Uniform4f, (uint)location, GlTape.Bits(x), GlTape.Bits(y), GlTape.Bits(z), GlTape.Bits(w));
        ((delegate* unmanaged<int, float, float, float, float, void>)F(GlOp.Uniform4f))(location, x, y, z, w);
    }

    /// <summary>
    /// This and the four hooks after it differ only in the operation and in the number of 4-byte
    /// values in one element, which is the last argument.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Uniform1fv(int location, int count, float* values) => UniformVector(GlOp.Uniform1fv, location, count, values, 1);

    [UnmanagedCallersOnly]
    private static void Uniform2fv(int location, int count, float* values) => UniformVector(GlOp.Uniform2fv, location, count, values, 2);

    [UnmanagedCallersOnly]
    private static void Uniform3fv(int location, int count, float* values) => UniformVector(GlOp.Uniform3fv, location, count, values, 3);

    [UnmanagedCallersOnly]
    private static void Uniform4fv(int location, int count, float* values) => UniformVector(GlOp.Uniform4fv, location, count, values, 4);

    [UnmanagedCallersOnly]
    private static void Uniform1iv(int location, int count, int* values) => UniformVector(GlOp.Uniform1iv, location, count, values, 1);

    /// <summary>
    /// Records count × components × 4 bytes: two elements of Uniform3fv take 2 × 3 × 4 = 24. A
    /// negative count copies nothing, but is itself recorded and passed on unchanged, so the driver
    /// judges it the same way both times.
    /// </summary>
    private static void UniformVector(GlOp op, int location, int count, void* values, int components)
    {
        Tape?.Add(op, values, Math.Max(0, count) * components * 4L, null, 0, (uint)location, (uint)count);
        ((delegate* unmanaged<int, int, void*, void>)F(op))(location, count, values);
    }

    /// <summary>
    /// A 4 by 4 matrix is 16 floats, or 64 bytes. The transpose flag is kept as the third argument,
    /// since it changes how the driver reads those bytes.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void UniformMatrix4fv(int location, int count, byte transpose, float* values)
    {
        Tape?.Add(GlOp.UniformMatrix4fv, values, Math.Max(0, count) * 64L, null, 0, (uint)location, (uint)count, transpose);
        ((delegate* unmanaged<int, int, byte, float*, void>)F(GlOp.UniformMatrix4fv))(location, count, transpose, values);
    }

    /// <summary>
    /// The hooks from here on are for set-up calls, which leave no record on the tape: they spoil
    /// the frame and pass the call through.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void GenBuffers(int n, uint* names) => Names(GlOp.GenBuffers, n, names);

    [UnmanagedCallersOnly]
    private static void DeleteBuffers(int n, uint* names) => Names(GlOp.DeleteBuffers, n, names);

    [UnmanagedCallersOnly]
    private static void GenVertexArrays(int n, uint* names) => Names(GlOp.GenVertexArrays, n, names);

    [UnmanagedCallersOnly]
    private static void DeleteVertexArrays(int n, uint* names) => Names(GlOp.DeleteVertexArrays, n, names);

    [UnmanagedCallersOnly]
    private static void GenTextures(int n, uint* names) => Names(GlOp.GenTextures, n, names);

    [UnmanagedCallersOnly]
    private static void DeleteTextures(int n, uint* names) => Names(GlOp.DeleteTextures, n, names);

    [UnmanagedCallersOnly]
    private static void GenFramebuffers(int n, uint* names) => Names(GlOp.GenFramebuffers, n, names);

    [UnmanagedCallersOnly]
    private static void DeleteFramebuffers(int n, uint* names) => Names(GlOp.DeleteFramebuffers, n, names);

    /// <summary>
    /// Shared by the calls that make or free object names. Made again, they would yield other names
    /// than those the recorded calls use, or free objects the game still needs, so a frame with one
    /// cannot be replayed.
    /// </summary>
    private static void Names(GlOp op, int n, uint* names)
    {
        Spoil(op);
        ((delegate* unmanaged<int, uint*, void>)F(op))(n, names);
    }

    /// <summary>
    /// Gives the buffer new storage, unlike BufferSubData, which only fills what is there and can
    /// therefore be recorded.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void BufferData(uint target, nint size, void* data, uint usage)
    {
        Spoil(GlOp.BufferData);
        ((delegate* unmanaged<uint, nint, void*, uint, void>)F(GlOp.BufferData))(target, size, data, usage);
    }

    /// <summary>
    /// The counterpart of BufferData for textures: it sets the storage of a whole level, whereas
    /// TexSubImage2D only replaces pixels in it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels)
    {
        Spoil(GlOp.TexImage2D);
        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)F(GlOp.TexImage2D))(target, level, internalFormat, width, height, border, format, type, pixels);
    }

    [UnmanagedCallersOnly]
    private static void TexParameteri(uint target, uint name, int value)
    {
        Spoil(GlOp.TexParameteri);
        ((delegate* unmanaged<uint, uint, int, void>)F(GlOp.TexParameteri))(target, name, value);
    }

    [UnmanagedCallersOnly]
    private static void GenerateMipmap(uint target)
    {
        Spoil(GlOp.GenerateMipmap);
        ((delegate* unmanaged<uint, void>)F(GlOp.GenerateMipmap))(target);
    }

    /// <summary>
    /// This and the two hooks below change the layout kept in a vertex array object. A frame is
    /// expected only to bind arrays that are already set up, so describing one during the frame
    /// spoils it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void VertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset)
    {
        Spoil(GlOp.VertexAttribPointer);
        ((delegate* unmanaged<uint, int, uint, byte, int, nint, void>)F(GlOp.VertexAttribPointer))(index, size, type, normalized, stride, offset);
    }

    [UnmanagedCallersOnly]
    private static void EnableVertexAttribArray(uint index)
    {
        Spoil(GlOp.EnableVertexAttribArray);
        ((delegate* unmanaged<uint, void>)F(GlOp.EnableVertexAttribArray))(index);
    }

    [UnmanagedCallersOnly]
    private static void VertexAttribDivisor(uint index, uint divisor)
    {
        Spoil(GlOp.VertexAttribDivisor);
        ((delegate* unmanaged<uint, uint, void>)F(GlOp.VertexAttribDivisor))(index, divisor);
    }
}
