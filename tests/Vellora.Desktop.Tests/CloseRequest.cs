/*
 * Stands in for a window manager in the tests that close a running game. It connects to the named
 * X display, looks through the root window's direct children for one with the given title, and
 * posts a WM_DELETE_WINDOW client message to it. The game then closes through its own handling of
 * that message, so true means only that the request went out, not that the window has gone. Each
 * call uses a connection of its own and closes it before returning.
 */
using System.Runtime.InteropServices;

namespace Vellora.Desktop.Tests;

/// <summary>
/// What a window manager sends when the player clicks a window's close button: WM_DELETE_WINDOW, to a
/// window of another process on an X display.
/// </summary>
internal static class CloseRequest
{
    private const int ClientMessage = 33;

    /// <summary>Asks the top-level window titled <paramref name="title"/> to close; false when there is none.</summary>
    public static bool Send(string displayName, string title)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0) return false;
        try
        {
            nuint root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return false;
            nuint target = 0;
            try
            {
                // Only direct children of the root are searched, so a window that a window manager
                // has put inside a frame is not found. The list runs from the bottom of the stack
                // to the top: of two windows with the same title, the lower one is taken.
                for (int i = 0; i < count && target == 0; i++)
                {
                    nuint w = (nuint)Marshal.ReadIntPtr(children, i * nint.Size);
                    if (XFetchName(display, w, out nint name) != 0 && name != 0)
                    {
                        // The title is copied into a managed string for the comparison, so Xlib's
                        // buffer can be freed straight after.
                        if (Marshal.PtrToStringAnsi(name) == title) target = w;
                        XFree(name);
                    }
                }
            }
            finally
            {
                if (children != 0) XFree(children);
            }
            if (target == 0) return false;
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = target,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            // With an event mask of 0 the server delivers the event to the client that created the
            // window, which is the game.
            if (XSendEvent(display, target, 0, 0, ref e) == 0) return false;
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // XClientMessageEvent inside the 24-long XEvent union, as laid out on 64-bit Linux
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        /// <summary>
        /// Four members come before this one in the C struct (type, serial, send_event, display),
        /// each filling 8 bytes with padding: 4 × 8 = 32.
        /// </summary>
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        /// <summary>
        /// The 4-byte format at 48 is padded to 56, because the data that follows is an array of
        /// 8-byte longs.
        /// </summary>
        [FieldOffset(56)] public nint Data0;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nuint window, out nint name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref ClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);
}
