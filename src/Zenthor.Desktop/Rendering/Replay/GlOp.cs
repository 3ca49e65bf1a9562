namespace Zenthor.Desktop;

/// <summary>
/// The OpenGL calls a frame of the game makes, which the recorder keeps and the player makes
/// again; then the calls that make or free objects or storage, which a recorded frame must not
/// make (the frame is dropped: its replay would not be the same work); then the tape's own marks.
/// </summary>
internal enum GlOp
{
    ActiveTexture,
    BindBuffer,
    BindFramebuffer,
    BindTexture,
    BindVertexArray,
    BlendEquation,
    BlendEquationSeparate,
    BlendFunc,
    BlendFuncSeparate,
    BufferSubData,
    Clear,
    ClearColor,
    ColorMask,
    CullFace,
    DepthFunc,
    DepthMask,
    Disable,
    Enable,
    DrawArrays,
    DrawArraysInstanced,
    DrawElements,
    DrawElementsInstanced,
    MultiDrawElements,
    Flush,
    Finish,
    Scissor,
    Viewport,
    TexSubImage2D,
    PixelStorei,
    UseProgram,
    Uniform1i,
    Uniform1f,
    Uniform4f,
    Uniform1fv,
    Uniform2fv,
    Uniform3fv,
    Uniform4fv,
    Uniform1iv,
    UniformMatrix4fv,

    // Not kept: a frame that makes one of these is dropped.
    GenBuffers,
    DeleteBuffers,
    BufferData,
    GenVertexArrays,
    DeleteVertexArrays,
    GenTextures,
    DeleteTextures,
    TexImage2D,
    TexParameteri,
    GenerateMipmap,
    VertexAttribPointer,
    EnableVertexAttribArray,
    VertexAttribDivisor,
    GenFramebuffers,
    DeleteFramebuffers,

    /// <summary>The tape's mark: the frame's next <see cref="RenderPass"/> starts here.</summary>
    Pass,
}

internal static class GlOps
{
    public const int Count = (int)GlOp.Pass;

    public const GlOp FirstSpoiler = GlOp.GenBuffers;

    public static bool IsDraw(GlOp op) => op is GlOp.DrawArrays or GlOp.DrawArraysInstanced or GlOp.DrawElements or GlOp.DrawElementsInstanced or GlOp.MultiDrawElements;

    /// <summary>The OpenGL name of an operation: "gl" and its name.</summary>
    public static string Function(GlOp op) => "gl" + op;
}
