using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.StorageProbe;

// Usage: SirenCity.StorageProbe <data folder>
// Prints "ready N" once the folder is open (N = the save found there), then "saved N" after every save,
// and saves forever until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SirenCity.StorageProbe <data folder>");
    return 64;
}

var log = new Log(1024);
log.AddSink(line => { if (line.Level != LogLevel.Debug) Console.Error.WriteLine(line.Text); });
using var session = PreferencesFactory.Open(args[0], log);
if (session.Mode != StorageMode.Saved)
{
    Console.Error.WriteLine("not saving: " + session.StorageWarning);
    return 2;
}

int n = ProbeValues.Read(session.Prefs, out string? problem);
if (problem is not null)
{
    Console.Error.WriteLine("found a mixed save: " + problem);
    return 3;
}
Console.WriteLine("ready " + n);
while (true)
{
    n++;
    ProbeValues.Write(session.Prefs, n);
    session.Prefs.Flush();
    if (session.Prefs.IsDirty)
    {
        Console.Error.WriteLine("save failed: " + session.StorageWarning);
        return 4;
    }
    Console.WriteLine("saved " + n);
}
