using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it accepts a connection from this user, the way the window library
/// will, and hangs up again.
/// </summary>
/// <remarks>
/// The question is asked over the X protocol's own connection set-up, without loading Xlib into the process ahead
/// of the window library, which makes its own Xlib set-up (threads, error handlers) when it opens the window; the
/// answer also carries the server's reason for a refusal.
/// </remarks>
internal static class X11Display
{
    private const ushort FamilyInternet = 0;
    private const ushort FamilyLocal = 256;
    private const ushort FamilyWild = 65535;
    private static readonly TimeSpan s_answerLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Why the server does not accept the connection (no server answers, or it refuses this user, with the
    /// server's own reason), or null when it does, or when the DISPLAY value has a form this check does not know
    /// (then nobody can tell, and the window library is left to try).
    /// </summary>
    public static string? Refusal(string display)
    {
        if (!TryParse(display, out string host, out int number))
        {
            return null;
        }
        return Ask(host, number);
    }

    private static string? Ask(string host, int number)
    {
        try
        {
            using var socket = Connect(host, number);
            if (socket is null)
            {
                return "no X server answers there";
            }
            socket.ReceiveTimeout = (int)s_answerLimit.TotalMilliseconds;
            socket.SendTimeout = (int)s_answerLimit.TotalMilliseconds;
            var (name, data) = FindCookie(host, number);
            socket.Send(SetupRequest(name, data));
            // The answer: 1 byte status (1 "Success", 0 "Failed", 2 "Authenticate"), 1 byte reason length, ...
            var head = new byte[8];
            int got = ReceiveAll(socket, head);
            if (got >= 1 && head[0] == 1)
            {
                return null;
            }
            if (got < 8)
            {
                return "the X server closed the connection without an answer";
            }
            var reason = new byte[head[1]];
            int length = ReceiveAll(socket, reason);
            string text = Encoding.ASCII.GetString(reason, 0, length).Trim();
            return $"the X server refuses this user ({(text.Length > 0 ? text : "no reason given")})";
        }
        catch (Exception ex) when (ex is SocketException or IOException)
        {
            return $"the connection failed ({ex.Message})";
        }
    }

    private static int ReceiveAll(Socket socket, byte[] buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = socket.Receive(buffer, total, buffer.Length - total, SocketFlags.None);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total;
    }

    /// <summary>Splits "[host]:number[.screen]"; false for any other form.</summary>
    private static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0 || display.StartsWith('/'))
        {
            return false;
        }
        host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static Socket? Connect(string host, int number)
    {
        if (host.Length == 0 || host == "unix")
        {
            string path = $"/tmp/.X11-unix/X{number}";
            // The path in the file system first, then the same name in Linux's abstract namespace.
            foreach (string endpoint in new[] { path, "\0" + path })
            {
                if (endpoint[0] == '/' && !File.Exists(endpoint))
                {
                    continue;
                }
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    socket.Connect(new UnixDomainSocketEndPoint(endpoint));
                    return socket;
                }
                catch (SocketException)
                {
                    socket.Dispose();
                }
            }
            return null;
        }
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            tcp.Connect(host, 6000 + number);
            return tcp;
        }
        catch (SocketException)
        {
            tcp.Dispose();
            return null;
        }
    }

    /// <summary>The authorisation for the display from the user's authority file, or none.</summary>
    private static (byte[] Name, byte[] Data) FindCookie(string host, int number)
    {
        string? file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            file = Path.Combine(home, ".Xauthority");
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ([], []);
        }
        bool local = host.Length == 0 || host == "unix";
        string wantedNumber = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var reader = new AuthorityReader(bytes);
        while (reader.TryReadEntry(out ushort family, out byte[] address, out string entryNumber, out byte[] name, out byte[] data))
        {
            if (entryNumber.Length > 0 && entryNumber != wantedNumber)
            {
                continue;
            }
            bool familyMatches = family == FamilyWild
                || (local && family == FamilyLocal && Encoding.ASCII.GetString(address) == Environment.MachineName)
                || (!local && family is FamilyInternet or FamilyLocal);
            if (familyMatches)
            {
                return (name, data);
            }
        }
        return ([], []);
    }

    /// <summary>The connection set-up request, little-endian, protocol 11.0, with the authorisation given.</summary>
    private static byte[] SetupRequest(byte[] name, byte[] data)
    {
        int Padded(int n) => (n + 3) & ~3;
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    /// <summary>Entries of an X authority file: family, then four counted byte strings, all big-endian.</summary>
    private ref struct AuthorityReader(byte[] bytes)
    {
        private int _offset;

        public bool TryReadEntry(out ushort family, out byte[] address, out string number, out byte[] name, out byte[] data)
        {
            address = name = data = [];
            number = "";
            family = 0;
            if (!TryReadUInt16(out family) || !TryReadCounted(out address) || !TryReadCounted(out byte[] numberBytes)
                || !TryReadCounted(out name) || !TryReadCounted(out data))
            {
                return false;
            }
            number = Encoding.ASCII.GetString(numberBytes);
            return true;
        }

        private bool TryReadUInt16(out ushort value)
        {
            value = 0;
            if (_offset + 2 > bytes.Length)
            {
                return false;
            }
            value = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(_offset));
            _offset += 2;
            return true;
        }

        private bool TryReadCounted(out byte[] value)
        {
            value = [];
            if (!TryReadUInt16(out ushort length) || _offset + length > bytes.Length)
            {
                return false;
            }
            value = bytes.AsSpan(_offset, length).ToArray();
            _offset += length;
            return true;
        }
    }
}
