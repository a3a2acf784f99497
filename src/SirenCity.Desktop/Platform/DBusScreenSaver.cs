using SirenCity.Engine.Packages.App;
using Tmds.DBus.Protocol;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Holds the screen saver off through the freedesktop screen saver service on the session bus
/// (Inhibit, then UnInhibit with its cookie). The hold belongs to our bus connection, so the service
/// drops it by itself should the game end without letting go.
/// </summary>
public sealed class DBusScreenSaver : IScreenSaverInhibitor
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";
    private const string Interface = "org.freedesktop.ScreenSaver";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    private readonly Func<string?> address;
    private DBusConnection? connection;
    private uint cookie;

    /// <param name="address">The bus to use; none given, the session bus of this login.</param>
    public DBusScreenSaver(Func<string?>? address = null) => this.address = address ?? (() => DBusAddress.Session);

    public string Name => "the screen saver service on the session bus";

    public bool Inhibit()
    {
        string? at = address();
        if (string.IsNullOrEmpty(at)) return false;
        var bus = new DBusConnection(at);
        try
        {
            if (!bus.ConnectAsync().AsTask().Wait(Timeout)) throw new TimeoutException("the session bus did not answer");
            var call = bus.CallMethodAsync(Call(bus, "Inhibit", "ss", "Siren City", "Playing a level with a gamepad or a wheel"),
                static (message, _) => message.GetBodyReader().ReadUInt32());
            if (!call.Wait(Timeout)) throw new TimeoutException("the screen saver service did not answer");
            cookie = call.Result;
            connection = bus;
            return true;
        }
        catch
        {
            bus.Dispose();
            throw;
        }
    }

    public void Release()
    {
        var bus = connection;
        connection = null;
        if (bus == null) return;
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "UnInhibit", "u");
            writer.WriteUInt32(cookie);
            bus.CallMethodAsync(writer.CreateMessage()).Wait(Timeout);
        }
        finally { bus.Dispose(); }
    }

    private static MessageBuffer Call(DBusConnection bus, string member, string signature, string first, string second)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, member, signature);
        writer.WriteString(first);
        writer.WriteString(second);
        return writer.CreateMessage();
    }
}
