using System.Runtime.InteropServices;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client message
/// (Xvfb has no window manager, and xdotool can only destroy or kill a window).
/// </summary>
internal static class CloseButton
{
    private const int ClientMessage = 33;

    public static void Press(string display, string? authority, ulong window)
    {
        // libX11 reads the cookie's file from the process's own environment, which .NET's does not change.
        var previous = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(authority)) setenv("XAUTHORITY", authority, 1);
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0) throw new Xunit.Sdk.XunitException($"Cannot open the X display {display}");
            try
            {
                var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
                var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
                var message = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    Window = window,
                    MessageType = protocols,
                    Format = 32,
                };
                message.Data0 = (long)delete;
                if (XSendEvent(connection, window, 0, 0, ref message) == 0) throw new Xunit.Sdk.XunitException("XSendEvent refused the close message");
                XFlush(connection);
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }
        finally
        {
            if (!string.IsNullOrEmpty(authority))
            {
                if (previous is null) unsetenv("XAUTHORITY");
                else setenv("XAUTHORITY", previous, 1);
            }
        }
    }

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, ref ClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    // XClientMessageEvent on 64-bit Linux, padded to the size of an XEvent (24 longs).
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public long Data0;
        public long Data1;
        public long Data2;
        public long Data3;
        public long Data4;
    }
}
