/*
 * Turns the measurements of one run into a table of budgets and verdicts. Run loads the runner's
 * exports and the process-level figures into two lists, looks up what each row needs, and adds
 * either a judged row or a "not measured" one, so a partial run still prints a full table.
 * Benchmark times stay in nanoseconds until they are formatted, and the budget checks compare the
 * unrounded values. The rows are printed in the order they were added, and the failed ones are
 * counted for the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Reads the benchmark runner's JSON exports and the process-level figures of one run and prints the
/// one table: each figure's median with min and max, its reference from the same run, the budget and
/// PASS or FAIL. Returns the number of failed budgets.
/// </summary>
public static class Report
{
    /// <summary>
    /// The three times are nanoseconds per operation, as exported. BytesPerOp is null when the
    /// export holds no memory data for the benchmark.
    /// </summary>
    private sealed record Bench(string Type, string Method, string Parameters, double MedianNs, double MinNs, double MaxNs, double? BytesPerOp);

    /// <summary>
    /// Pass has three states: true and false are verdicts on a budget, while null marks a row
    /// without one, either because nothing was measured or because the figure is shown only for
    /// comparison.
    /// </summary>
    private sealed record Row(string Figure, string Value, string Reference, string Budget, bool? Pass);

    public static int Run(string artifacts, string figuresFile)
    {
        var benches = ReadBenchmarks(artifacts);
        var figures = Figure.ReadAll(figuresFile);
        var rows = new List<Row>();

        // The match is exact, so a benchmark that has parameters is not found unless they are
        // passed. When two entries match, the first one read wins.
        Bench? B(string type, string method, string parameters = "") =>
            benches.FirstOrDefault(b => b.Type == type && b.Method == method && b.Parameters == parameters);
        // Returns only the first figure of a name. Figures that several processes append under one
        // name are pooled with SelectMany further down instead.
        Figure? F(string name) => figures.FirstOrDefault(f => f.Name == name);

        // Rendered frame.
        var rendered = B("RenderedFrameBench", "GameLevelFrame");
        var renderedRef = B("RenderedFrameBench", "BareLevelFrame");
        if (rendered != null && renderedRef != null)
        {
            // One second is 1e9 ns, so a median of 5,000,000 ns is 200 fps. Against a bare frame
            // of 4,000,000 ns the ratio is 1.25 and the row passes; at 10,000,000 ns it fails on
            // 100 fps whatever the ratio.
            double fps = 1e9 / rendered.MedianNs, ratio = rendered.MedianNs / renderedRef.MedianNs;
            rows.Add(new("rendered frame, level 10 mid-chase (rain, HUD, minimap, lights, particles)",
                $"{Ms(rendered)} = {fps:F0} fps", $"bare raylib, same meshes + overlay: {Ms(renderedRef)}; ratio {ratio:F2}x",
                ">= 120 fps and <= 1.3x", fps >= 120 && ratio <= 1.3));
        }
        else rows.Add(Missing("rendered frame, level 10 mid-chase"));

        // The present floor: what a window costs with nothing (or only the visible triangles) drawn.
        var floor = B("RenderedFrameBench", "ClearAndPresentFrame");
        var oneMesh = B("RenderedFrameBench", "OneMeshLevelFrame");
        // A null verdict, because this is a baseline: it has no budget of its own and serves as
        // the divisor for the chase row below.
        if (floor != null)
            rows.Add(new("present floor: a 1280x720 window cleared and presented", Ms(floor), "-", "-", null));
        else rows.Add(Missing("present floor: clear and present"));
        if (oneMesh != null)
            rows.Add(new("the frame's visible triangles in one mesh, one program, one draw", Ms(oneMesh),
                floor != null ? $"clear and present: {Ms(floor)}" : "-", "-", null));
        else rows.Add(Missing("the frame's visible triangles in one mesh"));
        if (rendered != null && floor != null)
        {
            double ratio = rendered.MedianNs / floor.MedianNs;
            rows.Add(new("rendered level 10 chase against the present floor (traffic on)", $"{ratio:F2}x",
                $"chase {Ms(rendered)}, clear and present {Ms(floor)}", "<= 3.5x", ratio <= 3.5));
        }
        else rows.Add(Missing("rendered chase against the present floor"));
        var fullHd = B("RenderedFrameBench", "GameLevelFrameFullHd");
        if (fullHd != null)
        {
            double fps = 1e9 / fullHd.MedianNs;
            rows.Add(new("rendered frame, level 10 mid-chase at 1920x1080", $"{Ms(fullHd)} = {fps:F0} fps", "-", ">= 90 fps", fps >= 90));
        }
        else rows.Add(Missing("rendered frame, level 10 mid-chase at 1920x1080"));

        var headless = B("LevelFrameBench", "GameFrame");
        var solver = B("LevelFrameBench", "BareSolverStep");
        if (headless != null && solver != null)
        {
            // Both limits must hold. A 0.4 ms frame over a 0.2 ms solver step is 2.0x and passes;
            // over a 0.1 ms step it is 4.0x and fails, although 0.4 ms is within the time limit.
            double ratio = headless.MedianNs / solver.MedianNs;
            rows.Add(new("headless frame, level 10 mid-chase (all components, physics, routines)",
                Ms(headless), $"bare Jitter2 step, same bodies: {Ms(solver)}; ratio {ratio:F2}x",
                "<= 0.5 ms and <= 2.5x", headless.MedianNs <= 0.5e6 && ratio <= 2.5));
        }
        else rows.Add(Missing("headless frame, level 10 mid-chase"));

        foreach (var (name, key) in new[]
        {
            ("managed allocation per frame: headless level 10 mid-chase", "alloc-headless-level"),
            ("managed allocation per frame: headless menu", "alloc-headless-menu"),
            ("managed allocation per frame: rendered level 10 mid-chase", "alloc-rendered-level"),
            ("managed allocation per frame: rendered menu", "alloc-rendered-menu"),
        })
        {
            // Exact bytes of each measured iteration over its frames; steady state is the median iteration.
            if (F(key) is { } f)
                rows.Add(new(name, $"{f.Median:F1} B [{f.Min:F1}-{f.Max:F1}] over {f.Samples.Length} iterations", "-", "0 B (median iteration)", f.Median == 0));
            else rows.Add(Missing(name));
        }

        var launch = F("launch-game");
        var launchRef = F("launch-reference");
        if (launch != null && launchRef != null)
        {
            double ratio = launch.Median / launchRef.Median;
            // A missing failure figure counts as no failures. The number only extends the row's
            // label and has no part in the verdict.
            int died = (int)(F("launch-failures")?.Median ?? 0);
            rows.Add(new($"launch to first menu frame (built executable{(died > 0 ? $"; {died} launch(es) died before the first frame, see the log" : "")})", Spread(launch),
                $"minimal Raylib-cs window: {Spread(launchRef)}; ratio {ratio:F2}x", "<= 2x", ratio <= 2));
        }
        else rows.Add(Missing("launch to first menu frame"));
        // Shares the minimal window's figure with the row above, so without that reference neither
        // launch row is judged.
        if (F("launch-packaged") is { } packaged && launchRef != null)
        {
            double ratio = packaged.Median / launchRef.Median;
            rows.Add(new("launch to first menu frame (the Linux download, unpacked: native build)", Spread(packaged),
                $"minimal Raylib-cs window: {Spread(launchRef)}; ratio {ratio:F2}x", "<= 1.3x", ratio <= 1.3));
        }
        else rows.Add(Missing("launch to first menu frame (the Linux download)"));
        // The limit is strict and applies to the unrounded size: 60 MB fails, while 59.96 MB
        // passes although it prints as 60.0 MB.
        if (F("archive-size") is { } size)
            rows.Add(new("Linux download size (tar.gz)", $"{size.Median:F1} MB", "-", "< 60 MB", size.Median < 60));
        else rows.Add(Missing("Linux download size"));

        var loads = figures.Where(f => f.Name.StartsWith("level-load-", StringComparison.Ordinal)).ToList();
        if (loads.Count > 0)
        {
            // Samples of all levels are pooled before the median is taken, so one slow level can
            // pass unnoticed in the verdict and shows only in the maximum.
            var merged = new Figure("level-load", "ms", loads.SelectMany(f => f.Samples).ToArray());
            // The prefix "level-load-" is 11 characters long, so cutting there leaves the level:
            // "level-load-7" gives "7". Distinct keeps a level that was measured several times
            // from being listed twice.
            rows.Add(new($"level button to first playable frame (level {string.Join(",", loads.Select(f => f.Name[11..]).Distinct())}, cold, one per process)",
                Spread(merged), "-", "<= 100 ms", merged.Median <= 100));
        }
        else rows.Add(Missing("level button to first playable frame"));

        // Each session appends a figure of its own, so the samples of all entries are joined. The
        // name is compared whole, which keeps the native session's figures out of this row.
        var rss = figures.Where(f => f.Name == "session-peak-rss").SelectMany(f => f.Samples).ToArray();
        if (rss.Length > 0)
        {
            var f = new Figure("session-peak-rss", "MB", rss);
            var minimal = figures.Where(g => g.Name == "minimal-window-rss").SelectMany(g => g.Samples).ToArray();
            rows.Add(new("peak resident memory, 10-level session", Spread(f),
                minimal.Length > 0 ? $"minimal Raylib-cs window: {Spread(new Figure("minimal-window-rss", "MB", minimal))}" : "-", "<= 160 MB", f.Median <= 160));
        }
        else rows.Add(Missing("peak resident memory, 10-level session"));
        // The same session compiled as the Linux download is (no JIT): beside the row above, not instead of it.
        var native = figures.Where(f => f.Name == "session-peak-rss-native").SelectMany(f => f.Samples).ToArray();
        if (native.Length > 0)
            rows.Add(new("peak resident memory, 10-level session, native build (as the Linux download)", Spread(new Figure("session-peak-rss-native", "MB", native)),
                rss.Length > 0 ? $"the session above: {Spread(new Figure("session-peak-rss", "MB", rss))}" : "-", "-", null));
        else rows.Add(Missing("peak resident memory, 10-level session, native build"));

        // Budgets are in cores: 1.0 means one second of CPU time per second of running, and 0.1
        // means 100 ms of it.
        foreach (var (key, what, budget) in new[]
        {
            ("idle-menu", "menu", 1.0), ("idle-pause", "pause panel", 1.0), ("idle-dialog", "a dialog open over the level", 1.0),
            ("idle-ad", "a house ad over the level", 1.0), ("idle-hidden", "hidden window mid-chase (draws nothing)", 0.1),
        })
        {
            var samples = figures.Where(g => g.Name == key).SelectMany(g => g.Samples).ToArray();
            string name = $"idle cost at the 60 fps cap: {what} (process CPU time per second)";
            if (samples.Length == 0) { rows.Add(Missing(name)); continue; }
            var f = new Figure(key, "cores", samples);
            rows.Add(new(name, $"{f.Median:F2} cores [{f.Min:F2}-{f.Max:F2}] n={f.Samples.Length}", "-", $"<= {budget:F1} core", f.Median <= budget));
        }

        var reads = B("PreferencesFlushBench", "TwentyLevelFlagReads");
        // The budget of 2 us is written as 2000 because the median is in nanoseconds.
        if (reads != null)
            rows.Add(new("20 preference string reads (level controller's per-frame load)", Us(reads), "-", "<= 2 us", reads.MedianNs <= 2000));
        else rows.Add(Missing("20 preference string reads"));

        AddScaling(rows, benches, "HeadlessScalingBench", "HeadlessFrame", "scaling, headless frame");
        AddScaling(rows, benches, "RenderedScalingBench", "RenderedFrame", "scaling, rendered frame");

        Print(rows);
        // Comparing with false leaves out null, so rows without a verdict do not add to the
        // returned count. Zero therefore means that no judged budget failed, not that everything
        // was measured.
        int failed = rows.Count(r => r.Pass == false);
        Console.WriteLine();
        Console.WriteLine($"{rows.Count(r => r.Pass == true)} PASS, {failed} FAIL, {rows.Count(r => r.Pass == null)} not measured");
        return failed;
    }

    /// <summary>Cost at 1x, 2x, 4x of the city and targets: each doubling may at most double the cost.</summary>
    private static void AddScaling(List<Row> rows, List<Bench> benches, string type, string method, string title)
    {
        // Expects one integer parameter per benchmark, such as "Scale=2", and takes the text after
        // the equals sign. Anything else there makes the parse throw. Sorting puts the smallest
        // scale first, and the loop below uses it as its base.
        var points = benches.Where(b => b.Type == type && b.Method == method)
            .Select(b => (Scale: int.Parse(b.Parameters.Split('=')[1], CultureInfo.InvariantCulture), Bench: b))
            .OrderBy(p => p.Scale).ToList();
        // Growth needs a base and at least one larger point.
        if (points.Count < 2) { rows.Add(Missing(title)); return; }
        var curve = string.Join(", ", points.Select(p => $"{p.Scale}x {Ms(p.Bench)}"));
        double worst = 0;
        for (int i = 1; i < points.Count; i++)
        {
            // Each point is compared with the smallest scale, not with its neighbour. With 2 ms at
            // 1x, 3 ms at 2x and 10 ms at 4x, growth is 1.5 and 5 against an allowed 2 and 4,
            // giving 0.75 and 1.25; the worst, 1.25, fails the row.
            double growth = points[i].Bench.MedianNs / points[0].Bench.MedianNs;
            double allowed = points[i].Scale / (double)points[0].Scale;
            worst = Math.Max(worst, growth / allowed);
        }
        rows.Add(new(title + " (city size and targets)", curve, $"cost growth / size growth, worst: {worst:F2}", "<= 1.0 (no faster than linear)", worst <= 1.0));
    }

    private static Row Missing(string name) => new(name, "not measured", "-", "-", null);

    private static string Ms(Bench b) => $"{b.MedianNs / 1e6:F3} ms [{b.MinNs / 1e6:F3}-{b.MaxNs / 1e6:F3}]";
    private static string Us(Bench b) => $"{b.MedianNs / 1e3:F3} us [{b.MinNs / 1e3:F3}-{b.MaxNs / 1e3:F3}]";
    private static string Spread(Figure f) => $"{f.Median:F1} {f.Unit} [{f.Min:F1}-{f.Max:F1}] n={f.Samples.Length}";

    private static List<Bench> ReadBenchmarks(string artifacts)
    {
        var list = new List<Bench>();
        // A missing folder gives an empty list, so the benchmark rows read "not measured" and the
        // process-level figures are still reported.
        if (!Directory.Exists(artifacts)) return list;
        // Searches subfolders too and keeps every entry it reads, so an older export left under
        // the folder joins the same list.
        foreach (var file in Directory.EnumerateFiles(artifacts, "*-report-full-compressed.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var b in doc.RootElement.GetProperty("Benchmarks").EnumerateArray())
            {
                var stats = b.GetProperty("Statistics");
                // An entry without statistics has no times to report; skipping it makes its row
                // "not measured".
                if (stats.ValueKind != JsonValueKind.Object) continue;
                double? bytes = b.TryGetProperty("Memory", out var mem) && mem.ValueKind == JsonValueKind.Object
                    ? mem.GetProperty("BytesAllocatedPerOperation").GetDouble() : null;
                list.Add(new Bench(b.GetProperty("Type").GetString()!, b.GetProperty("Method").GetString()!,
                    b.GetProperty("Parameters").GetString() ?? "",
                    stats.GetProperty("Median").GetDouble(), stats.GetProperty("Min").GetDouble(), stats.GetProperty("Max").GetDouble(), bytes));
            }
        }
        return list;
    }

    private static void Print(List<Row> rows)
    {
        string[] head = ["figure", "median [min-max]", "reference (same run)", "budget", "result"];
        var cells = rows.Select(r => new[] { r.Figure, r.Value, r.Reference, r.Budget, r.Pass switch { true => "PASS", false => "FAIL", _ => "-" } }).ToList();
        // A column is as wide as its longest cell or its heading. Max needs at least one row,
        // which Run guarantees by adding a row for a figure whether or not it was measured.
        var widths = Enumerable.Range(0, head.Length).Select(i => Math.Max(head[i].Length, cells.Max(c => c[i].Length))).ToArray();
        var sb = new StringBuilder();
        void Line(string[] c) => sb.AppendLine("| " + string.Join(" | ", c.Select((s, i) => s.PadRight(widths[i]))) + " |");
        Line(head);
        // Two extra dashes cover the spaces around a cell: a column of width 6 gets 8 dashes
        // between its bars.
        sb.AppendLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells) Line(c);
        Console.Write(sb.ToString());
    }
}
