using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The few stencil calls the interface's shaped masks need, which the drawing library does not wrap: found once in
/// the GL library of the process. <see cref="Available"/> is false when they are missing or the framebuffer being
/// drawn has no stencil bits; shaped masks then clip to their bounds only.
/// </summary>
internal static unsafe class GlStencil
{
    private const uint StencilTest = 0x0B90, StencilBufferBit = 0x00000400;
    private const uint Keep = 0x1E00, Incr = 0x1E02, Decr = 0x1E03;
    private const uint Equal = 0x0202, NotEqual = 0x0205, Always = 0x0207;
    private const uint Framebuffer = 0x8D40, FramebufferBinding = 0x8CA6, StencilAttachment = 0x8D20, BackLeftStencil = 0x1802;
    private const uint AttachmentStencilSize = 0x2217, AttachmentObjectType = 0x8CD0;
    private const uint StencilIndex = 0x1901, UnsignedByte = 0x1401;

    private static delegate* unmanaged<uint, void> _enable, _disable, _clear;
    private static delegate* unmanaged<uint, int, uint, void> _func;
    private static delegate* unmanaged<uint, uint, uint, void> _op;
    private static delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<int, int, int, int, uint, uint, byte*, void> _readPixels;
    private static delegate* unmanaged<uint, uint, uint, int*, void> _attachmentParameter;
    private static bool _looked, _warned;
    private static readonly Dictionary<int, bool> _bitsByFramebuffer = new();

    /// <summary>True when the calls exist and the framebuffer bound now has a stencil buffer.</summary>
    public static bool Available
    {
        get
        {
            Look();
            if (_enable == null || _func == null || _op == null || _colorMask == null || _clear == null) return Warn("the GL library lacks the stencil calls");
            int fbo = 0;
            if (_getIntegerv != null) _getIntegerv(FramebufferBinding, &fbo);
            if (!_bitsByFramebuffer.TryGetValue(fbo, out bool has))
            {
                has = StencilBits(fbo) > 0;
                _bitsByFramebuffer[fbo] = has;
            }
            return has || Warn(fbo == 0 ? "the window has no stencil buffer" : "the render target has no stencil buffer");
        }
    }

    private static int StencilBits(int fbo)
    {
        // Without the query, trust the window's default (eight bits).
        if (_attachmentParameter == null) return fbo == 0 ? 8 : 0;
        int type = 0, bits = 0;
        uint attachment = fbo == 0 ? BackLeftStencil : StencilAttachment;
        _attachmentParameter(Framebuffer, attachment, AttachmentObjectType, &type);
        if (type == 0) return 0; // nothing attached
        _attachmentParameter(Framebuffer, attachment, AttachmentStencilSize, &bits);
        // Some drivers answer 0 for a window whose stencil works: ask the buffer itself.
        return bits > 0 ? bits : Probe();
    }

    /// <summary>Clears the stencil to 5 and reads one value back: 5 when there is a stencil buffer.</summary>
    private static int Probe()
    {
        if (_clearStencil == null || _readPixels == null) return 0;
        byte value = 0;
        _clearStencil(5);
        _clear(StencilBufferBit);
        _readPixels(0, 0, 1, 1, StencilIndex, UnsignedByte, &value);
        _clearStencil(0);
        _clear(StencilBufferBit);
        return value == 5 ? 8 : 0;
    }

    private static bool Warn(string why)
    {
        if (!_warned) Log.Warning($"Shaped interface masks clip to their bounds only: {why}.");
        _warned = true;
        return false;
    }

    /// <summary>Clears the stencil to 0 and switches the test on.</summary>
    public static void Begin()
    {
        _clear(StencilBufferBit);
        _enable(StencilTest);
    }

    /// <summary>Switches the test off and lets every colour through again.</summary>
    public static void End()
    {
        _colorMask(1, 1, 1, 1);
        _disable(StencilTest);
    }

    /// <summary>Sets the test and operation for one interface draw.</summary>
    public static void Set(UiStencilPass pass, int level, bool colorWrite)
    {
        byte c = colorWrite ? (byte)1 : (byte)0;
        _colorMask(c, c, c, c);
        switch (pass)
        {
            case UiStencilPass.Push:
                _func(Equal, level, 0xFF);
                _op(Keep, Keep, Incr);
                break;
            case UiStencilPass.Pop:
                _func(Equal, level + 1, 0xFF);
                _op(Keep, Keep, Decr);
                break;
            case UiStencilPass.Outside:
                _func(level == 0 ? Always : NotEqual, level, 0xFF);
                _op(Keep, Keep, Keep);
                break;
            default:
                _func(level == 0 ? Always : Equal, level, 0xFF);
                _op(Keep, Keep, Keep);
                break;
        }
    }

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            nint Fn(string f) => NativeLibrary.TryGetExport(lib, f, out var p) ? p : 0;
            _enable = (delegate* unmanaged<uint, void>)Fn("glEnable");
            _disable = (delegate* unmanaged<uint, void>)Fn("glDisable");
            _clear = (delegate* unmanaged<uint, void>)Fn("glClear");
            _func = (delegate* unmanaged<uint, int, uint, void>)Fn("glStencilFunc");
            _op = (delegate* unmanaged<uint, uint, uint, void>)Fn("glStencilOp");
            _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Fn("glColorMask");
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)Fn("glGetIntegerv");
            _clearStencil = (delegate* unmanaged<int, void>)Fn("glClearStencil");
            _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>)Fn("glReadPixels");
            _attachmentParameter = (delegate* unmanaged<uint, uint, uint, int*, void>)Fn("glGetFramebufferAttachmentParameteriv");
            if (_enable != null) break;
        }
    }
}
