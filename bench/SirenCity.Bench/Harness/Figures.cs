using System.Text.Json;
using System.Text.Json.Serialization;

namespace SirenCity.Bench.Harness;

/// <summary>One measured figure of a process-level run: its samples, written as a JSON line for the report.</summary>
public sealed record Figure(string Name, string Unit, double[] Samples)
{
    public double Median => Stats.Median(Samples);
    public double Min => Samples.Length == 0 ? double.NaN : Samples.Min();
    public double Max => Samples.Length == 0 ? double.NaN : Samples.Max();

    public void AppendTo(string path) => File.AppendAllText(path, JsonSerializer.Serialize(this, FigureJson.Default.Figure) + Environment.NewLine);

    public static List<Figure> ReadAll(string path) =>
        !File.Exists(path) ? new() : File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize(l, FigureJson.Default.Figure)!).ToList();
}

/// <summary>The figures' JSON, made at compile time: the natively compiled session writes them too (SirenCity.NativeSession).</summary>
[JsonSerializable(typeof(Figure))]
internal sealed partial class FigureJson : JsonSerializerContext;

public static class Stats
{
    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
