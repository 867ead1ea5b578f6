/*
 * Builds a page with a SettingsSection in code, runs one frame and checks the rows that the
 * section made from the front end's list. Page does the setup for both tests, and Section is a
 * minimal ISettingsRows around a list. Layout, pressing and the case without a list are then
 * checked through the object names under Pagina.
 */
using Vellora.Host.Services;
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Host.Tests.UI;

public class SettingsSectionTests
{
    private sealed class Section(IReadOnlyList<SettingsRow> rows) : ISettingsRows
    {
        public string Title => "ESCRITORIO";
        public IReadOnlyList<SettingsRow> Rows { get; } = rows;
    }

    private static Scene Page(ISettingsRows? rows, float height)
    {
        void Build(Scene s)
        {
            var page = s.CreateObject("Pagina");
            var r = page.AddComponent<UIRect>();
            (r.anchorMin, r.anchorMax, r.offsetMin, r.offsetMax) = (Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(1000, 200 + height));
            page.AddComponent<SettingsSection>();
        }
        var services = new HostServices { Settings = new MemorySettingsStore(), Log = new MemoryLog(), FrontEndSettings = rows };
        var host = new GameHost(services, new CodeSceneSource(("settings", Build)));
        host.LoadSceneNow(0);
        // The section gets one frame to run before its rows are looked at.
        host.RunFrame(1 / 60f);
        return host.CurrentScene!;
    }

    [Theory]
    [InlineData(3, 2000f)]  // room to spare: rows at their own height
    [InlineData(12, 500f)]  // a page with less room: rows drawn closer, none past the bottom
    public void Rows_are_laid_out_top_to_bottom_inside_the_section(int count, float height)
    {
        int pressed = 0;
        var rows = new List<SettingsRow>();
        // Row 1 is two lines high and has no Press; the others are single rows that count presses.
        // Mixing them checks the layout with unequal heights.
        for (int i = 0; i < count; i++)
            rows.Add(i == 1
                ? new SettingsRow("Teclas", () => "Esc: pausa") { Lines = 2 }
                : new SettingsRow("Fila", () => "Sí") { Press = () => pressed++ });
        var scene = Page(new Section(rows), height);

        float top = 200, bottom = 200 + height, last = top;
        for (int i = 0; i < count; i++)
        {
            var r = scene.Find($"Pagina/Fila{i}")!.GetComponent<UIRect>()!.Resolve();
            // Each row must start at or below the end of the one before and end inside the page;
            // 0.01 allows for float rounding. With 12 rows in 500 units, the average height can be
            // at most about 41.7.
            Assert.True(r.Y >= last - 0.01f && r.Y + r.Height <= bottom + 0.01f, $"row {i}: {r}");
            last = r.Y + r.Height;
        }
        var button = scene.Find("Pagina/Fila0/Valor")!.GetComponent<Button>()!;
        Assert.True(UiPress.Press(button));
        // Exactly one press, so the action must not run twice or during layout.
        Assert.Equal(1, pressed);
        // This row shows its name and value in one label, with a line break between them.
        Assert.Equal("Teclas\nEsc: pausa", scene.Find("Pagina/Fila1/Nombre")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Without_front_end_rows_the_section_stays_empty()
    {
        var scene = Page(null, 500);
        Assert.Equal(0, scene.Find("Pagina")!.Transform.ChildCount);
    }
}
