/*
 * Passes text between the engine and the system clipboard, turning null into an empty string both
 * ways.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The window system's clipboard (text only).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;
        set => Raylib_cs.Raylib.SetClipboardText(value ?? string.Empty);
    }
}
