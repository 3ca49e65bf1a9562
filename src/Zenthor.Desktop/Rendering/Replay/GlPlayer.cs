/*
 * Replays one frame from a tape by walking its records in order and sending each one through a
 * function pointer taken from the recorder's saved originals, so a replayed call never lands on
 * the tape again. Play reads the records, Call turns the stored 64-bit arguments back into the
 * types of the OpenGL signature, and pass marks steer the counting instead of reaching the driver.
 * When counting is on, Open and Close bracket every part with driver queries and add the results
 * to running totals. The constructor and Dispose make and free those queries, so both need the
 * OpenGL context to be current.
 */
namespace Zenthor.Desktop;

/// <summary>
/// Makes a recorded frame's OpenGL calls again, with the arguments and the bytes they had, on the
/// objects the game made (its meshes, buffers, programs and textures are still there), and
/// nothing else. While <see cref="Count"/> is on, the driver counts each part of the frame
/// (<see cref="RenderPass"/>) apart: primitives, samples passing the depth test and fragment
/// program runs.
/// </summary>
internal sealed unsafe class GlPlayer : IDisposable
{
    /// <summary>
    /// Indexed by GlOp. The array stops just before GlOp.Pass, which has no function behind it, so
    /// Play must deal with marks before it reaches Call.
    /// </summary>
    private readonly nint[] _functions = new nint[GlOps.Count];
    /// <summary>
    /// One query object per part and per kind of count, reused for every frame; the names in the
    /// fragment array stay 0 when the driver cannot count fragment runs.
    /// </summary>
    private readonly uint[] _primitives = new uint[RenderPasses.Count];
    private readonly uint[] _samples = new uint[RenderPasses.Count];
    private readonly uint[] _fragments = new uint[RenderPasses.Count];
    private readonly bool _countsFragments;
    /// <summary>
    /// The part whose queries are running, or −1 when none is; Close relies on it to know whether
    /// there is anything to end.
    /// </summary>
    private int _open = -1;

    public GlPlayer()
    {
        // These are the pointers saved from raylib's table before any hook was written there, so
        // playing is not recorded even if the recorder is installed at the time.
        for (var op = 0; op < GlOps.Count; op++)
        {
            _functions[op] = GlRecorder.Original((GlOp)op);
        }

        // Asked before the queries are made, because every later use of the fragment queries
        // depends on the answer. The test also clears any OpenGL errors still pending.
        _countsFragments = GlQueries.Counts(GlQueries.FragmentInvocations);
        for (var pass = 0; pass < RenderPasses.Count; pass++)
        {
            _primitives[pass] = GlQueries.Make();
            _samples[pass] = GlQueries.Make();
            _fragments[pass] = _countsFragments ? GlQueries.Make() : 0;
        }
    }

    /// <summary>Count each part of the frames played from now on (the counting stalls: not for timed frames).</summary>
    public bool Count { get; set; }

    /// <summary>Does the driver count fragment program runs?</summary>
    public bool CountsFragments => _countsFragments;

    /// <summary>Draw calls made so far.</summary>
    public long DrawCalls { get; private set; }

    /// <summary>What the driver counted by part while <see cref="Count"/> was on, summed over the frames.</summary>
    public ulong[] Primitives { get; } = new ulong[RenderPasses.Count];

    /// <summary>
    /// Samples that passed the depth test, indexed by RenderPass; a part that occurs twice in a
    /// frame adds both times.
    /// </summary>
    public ulong[] Samples { get; } = new ulong[RenderPasses.Count];

    /// <summary>
    /// Fragment program runs, indexed by RenderPass; stays at zero when CountsFragments is false.
    /// </summary>
    public ulong[] Fragments { get; } = new ulong[RenderPasses.Count];

    /// <summary>Makes the calls of frame <paramref name="frame"/> of <paramref name="tape"/>.</summary>
    public void Play(GlTape tape, int frame)
    {
        var (start, end) = tape.Frame(frame);
        var bytes = tape.Bytes;
        if (Count)
        {
            // Calls recorded before the first mark of the frame have no part of their own, so they
            // are counted under City.
            Open((int)RenderPass.City);
        }

        for (var at = start; at < end;)
        {
            // A record is a 4-byte operation, a 4-byte payload length, the arguments as 8-byte
            // values, and then the payload at HeaderBytes.
            var command = bytes + at;
            var op = (GlOp)(*(int*)command);
            var payloadBytes = *(int*)(command + 4);
            var a = (ulong*)(command + 8);
            var payload = command + GlTape.HeaderBytes;
            // Payloads are padded to a multiple of 8 so that the next header is aligned: 12 bytes
            // take (12 + 7) & ~7 = 16, and 16 stay 16. Moving on here, before the mark's
            // `continue`, keeps the loop from reading the same record again.
            at += GlTape.HeaderBytes + ((payloadBytes + 7) & ~7);
            if (op == GlOp.Pass)
            {
                if (Count)
                {
                    Open((int)a[0]);
                }

                // The clock is told of the mark whether or not counting is on, as the recorder
                // does when the frame is first drawn.
                PassClock.Mark((RenderPass)a[0]);
                continue;
            }

            if (GlOps.IsDraw(op))
            {
                DrawCalls++;
            }

            Call(op, a, payload, payloadBytes);
        }

        // No mark follows the last part, so it has to be ended here or its counts would be missing
        // from the totals.
        if (Count)
        {
            Close();
        }
    }

    /// <summary>
    /// The delegate type in each case must match the OpenGL signature exactly, since nothing checks
    /// it at run time. Signed values were stored through uint, so they come back through
    /// (int)(uint): −1 is held as 0xFFFFFFFF and becomes −1 again. Pointer arguments are replaced
    /// by the payload, which holds the bytes as they were when recorded.
    /// </summary>
    private void Call(GlOp op, ulong* a, byte* payload, int payloadBytes)
    {
        var f = _functions[(int)op];
        switch (op)
        {
            case GlOp.ActiveTexture:
            case GlOp.BindVertexArray:
            case GlOp.BlendEquation:
            case GlOp.Clear:
            case GlOp.CullFace:
            case GlOp.DepthFunc:
            case GlOp.Disable:
            case GlOp.Enable:
            case GlOp.UseProgram:
                ((delegate* unmanaged<uint, void>)f)((uint)a[0]);
                break;
            case GlOp.BindBuffer:
            case GlOp.BindFramebuffer:
            case GlOp.BindTexture:
            case GlOp.BlendEquationSeparate:
            case GlOp.BlendFunc:
                ((delegate* unmanaged<uint, uint, void>)f)((uint)a[0], (uint)a[1]);
                break;
            case GlOp.BlendFuncSeparate:
                ((delegate* unmanaged<uint, uint, uint, uint, void>)f)((uint)a[0], (uint)a[1], (uint)a[2], (uint)a[3]);
                break;
            case GlOp.BufferSubData:
                ((delegate* unmanaged<uint, nint, nint, void*, void>)f)((uint)a[0], (nint)a[1], (nint)a[2], payload);
                break;
            case GlOp.ClearColor:
                ((delegate* unmanaged<float, float, float, float, void>)f)(GlTape.Float(a[0]), GlTape.Float(a[1]), GlTape.Float(a[2]), GlTape.Float(a[3]));
                break;
            case GlOp.ColorMask:
                ((delegate* unmanaged<byte, byte, byte, byte, void>)f)((byte)a[0], (byte)a[1], (byte)a[2], (byte)a[3]);
                break;
            case GlOp.DepthMask:
                ((delegate* unmanaged<byte, void>)f)((byte)a[0]);
                break;
            case GlOp.DrawArrays:
                ((delegate* unmanaged<uint, int, int, void>)f)((uint)a[0], (int)(uint)a[1], (int)(uint)a[2]);
                break;
            case GlOp.DrawArraysInstanced:
                ((delegate* unmanaged<uint, int, int, int, void>)f)((uint)a[0], (int)(uint)a[1], (int)(uint)a[2], (int)(uint)a[3]);
                break;
            case GlOp.DrawElements:
                ((delegate* unmanaged<uint, int, uint, nint, void>)f)((uint)a[0], (int)(uint)a[1], (uint)a[2], (nint)a[3]);
                break;
            case GlOp.DrawElementsInstanced:
                ((delegate* unmanaged<uint, int, uint, nint, int, void>)f)((uint)a[0], (int)(uint)a[1], (uint)a[2], (nint)a[3], (int)(uint)a[4]);
                break;
            case GlOp.MultiDrawElements:
                // The payload is the array of counts followed directly by the array of offsets:
                // with 4 ranges, 16 bytes of counts and then 32 bytes of offsets starting at byte
                // 16.
                var ranges = (int)(uint)a[2];
                ((delegate* unmanaged<uint, int*, uint, nint*, int, void>)f)((uint)a[0], (int*)payload, (uint)a[1], (nint*)(payload + (ranges * 4L)), ranges);
                break;
            case GlOp.Flush:
            case GlOp.Finish:
                ((delegate* unmanaged<void>)f)();
                break;
            case GlOp.Scissor:
            case GlOp.Viewport:
                ((delegate* unmanaged<int, int, int, int, void>)f)((int)(uint)a[0], (int)(uint)a[1], (int)(uint)a[2], (int)(uint)a[3]);
                break;
            case GlOp.TexSubImage2D:
                ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)f)(
                    (uint)a[0], (int)(uint)a[1], (int)(uint)a[2], (int)(uint)a[3], (int)(uint)a[4], (int)(uint)a[5], (uint)a[6], (uint)a[7], payload);
                break;
            // A uniform's location is signed in OpenGL and a pixel store name is not, but both are
            // passed as the same 32 bits, so one signature serves the two.
            case GlOp.PixelStorei:
            case GlOp.Uniform1i:
                ((delegate* unmanaged<uint, int, void>)f)((uint)a[0], (int)(uint)a[1]);
                break;
            case GlOp.Uniform1f:
                ((delegate* unmanaged<int, float, void>)f)((int)(uint)a[0], GlTape.Float(a[1]));
                break;
            case GlOp.Uniform4f:
                ((delegate* unmanaged<int, float, float, float, float, void>)f)((int)(uint)a[0], GlTape.Float(a[1]), GlTape.Float(a[2]), GlTape.Float(a[3]), GlTape.Float(a[4]));
                break;
            // The driver reads floats or ints according to the function called, so the payload can
            // go as an untyped pointer for both.
            case GlOp.Uniform1fv:
            case GlOp.Uniform2fv:
            case GlOp.Uniform3fv:
            case GlOp.Uniform4fv:
            case GlOp.Uniform1iv:
                ((delegate* unmanaged<int, int, void*, void>)f)((int)(uint)a[0], (int)(uint)a[1], payload);
                break;
            case GlOp.UniformMatrix4fv:
                ((delegate* unmanaged<int, int, byte, void*, void>)f)((int)(uint)a[0], (int)(uint)a[1], (byte)a[2], payload);
                break;
            // Reached by the calls that make or free objects or storage: they have a function
            // pointer but no case, because a frame holding one is dropped when recorded.
            default:
                throw new InvalidOperationException($"the tape holds a call the player does not make: {op} ({payloadBytes} bytes)");
        }
    }

    // Ends the part being counted, if any, and starts counting part `pass`.
    private void Open(int pass)
    {
        // OpenGL allows one running query per target, so the previous part must end before the
        // next begins.
        Close();
        _open = pass;
        GlQueries.Begin(GlQueries.Primitives, _primitives[pass]);
        GlQueries.Begin(GlQueries.SamplesPassed, _samples[pass]);
        if (_countsFragments)
        {
            GlQueries.Begin(GlQueries.FragmentInvocations, _fragments[pass]);
        }
    }

    /// <summary>
    /// Ends the running queries and adds their results to the totals; does nothing when no part is
    /// open, as on the first Open of a frame.
    /// </summary>
    private void Close()
    {
        if (_open < 0)
        {
            return;
        }

        GlQueries.End(GlQueries.Primitives);
        GlQueries.End(GlQueries.SamplesPassed);
        if (_countsFragments)
        {
            GlQueries.End(GlQueries.FragmentInvocations);
        }

        // A result can be read only after its query has ended, and the read waits for the driver
        // to finish the work. Reading at once also frees the query objects for the same part to be
        // opened again later in the frame.
        Primitives[_open] += GlQueries.Read(_primitives[_open]);
        Samples[_open] += GlQueries.Read(_samples[_open]);
        Fragments[_open] += _countsFragments ? GlQueries.Read(_fragments[_open]) : 0;
        _open = -1;
    }

    /// <summary>
    /// Frees only the query objects made by the constructor; the meshes, buffers and textures used
    /// by the replay belong to the game.
    /// </summary>
    public void Dispose()
    {
        for (var pass = 0; pass < RenderPasses.Count; pass++)
        {
            GlQueries.Free(_primitives[pass]);
            GlQueries.Free(_samples[pass]);
            if (_countsFragments)
            {
                GlQueries.Free(_fragments[pass]);
            }
        }
    }
}
