using Raylib_cs;
using SirenCity.Engine.Ui;

namespace SirenCity.Bench.Harness;

/// <summary>
/// What the UI list hands the driver in one frame, by widget kind: the triangles and the draws (texture
/// switches) of raylib's batch, counted in a batch of its own so nothing else of the frame mixes in.
/// Text inside buttons counts to the buttons.
/// </summary>
public static unsafe class UiBatchCount
{
    public static void Print(Desktop.DesktopFrontend frontend, IReadOnlyList<UiItem> items)
    {
        var kinds = new (string Name, Func<Widget, bool> Is)[]
        {
            ("panels", w => w is PanelWidget),
            ("buttons", w => w is ButtonWidget),
            ("text", w => w is TextWidget),
            ("images", w => w is ImageWidget),
            ("all", _ => true),
        };
        var batch = Rlgl.LoadRenderBatch(1, 8192);
        var some = new List<UiItem>(items.Count);
        Raylib.BeginDrawing();
        foreach (var (name, isKind) in kinds)
        {
            some.Clear();
            foreach (var item in items) if (isKind(item.Widget)) some.Add(item);
            Rlgl.SetRenderBatchActive(&batch);
            frontend.Ui.Draw(some, frontend.Frame);
            var (triangles, draws) = Counted(batch);
            Rlgl.DrawRenderBatch(&batch);
            Rlgl.SetRenderBatchActive(null);
            Console.WriteLine($"  ui {name,-8} {some.Count,3} widgets, {triangles,5} triangles in {draws,3} draws");
        }
        Raylib.EndDrawing();
        Rlgl.UnloadRenderBatch(batch);
    }

    private static (int Triangles, int Draws) Counted(RenderBatch batch)
    {
        int triangles = 0, draws = 0;
        for (int i = 0; i < batch.DrawCounter; i++)
        {
            var d = batch.Draws[i];
            if (d.VertexCount == 0) continue;
            draws++;
            triangles += d.Mode switch { DrawMode.Quads => d.VertexCount / 2, DrawMode.Triangles => d.VertexCount / 3, _ => 0 };
        }
        return (triangles, draws);
    }
}
