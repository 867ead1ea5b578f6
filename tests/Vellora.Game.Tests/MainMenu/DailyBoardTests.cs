/*
 * Tests the menu's online page for the daily run, using a scripted board in place of a server. A
 * test that needs a board registers it as IOnlineBoard before loading the menu, then presses its
 * way to the page and reads the labels. Changes made to the scripted board afterwards show on the
 * open page after the next step.
 */
using Vellora.Host.UI;

namespace Vellora.Game.Tests.MainMenu;

public sealed class DailyBoardTests
{
    private const string OpenButton = "Historial/BotonEnLinea";

    [Fact]
    public void With_no_server_the_online_page_cannot_be_reached()
    {
        using var f = new GameFixture();
        f.Load(GameFixture.MenuScene);
        f.Step();
        Assert.False(f.Find(OpenButton).ActiveInHierarchy);
    }

    /// <summary>The top ten, the player's own row when it is below them, and CORRER asking for that run.</summary>
    [Fact]
    public void The_page_lists_the_days_top_and_the_players_place_and_races_a_row()
    {
        using var f = new GameFixture();
        // Row i has id 100 + i and 5000 - 10i points: the first shows 4990, the tenth 4900. The
        // player's place, 14, lies outside those ten, so it needs the separate row.
        var board = new ScriptedBoard
        {
            Today = new BoardView(DailyRun.Today, [.. Enumerable.Range(1, 10).Select(i => new BoardLine(i, 100 + i, $"Rival{i}", 5000 - i * 10, 50))],
                new BoardLine(14, 7, "Yo", 1200, 12)),
        };
        f.Host.Services.FrontEnd.Set<IOnlineBoard>(board);
        f.Load(GameFixture.MenuScene);
        f.Step();
        Press(f, "Canvas/MenuPrincipal/BotonPartidas");
        f.Step();
        Press(f, OpenButton);
        f.Step(2);

        Assert.Equal(1, board.Refreshes);
        Assert.True(f.Get<Panel>("EnLinea").shown);
        Assert.Equal(("1", "Rival1", "4990"), Row(f, "EnLinea/Lista/Fila0"));
        Assert.Equal(("10", "Rival10", "4900"), Row(f, "EnLinea/Lista/Fila9"));
        Assert.True(f.Find("EnLinea/Jugador").ActiveInHierarchy);
        Assert.Equal(("14", "Yo", "1200"), Row(f, "EnLinea/Jugador/Propia"));
        Assert.False(f.Find("EnLinea/TextoEstado").ActiveInHierarchy);

        // Fila2 counts from zero, so it is the third line, with id 103.
        Press(f, "EnLinea/Lista/Fila2/BotonCorrer");
        Assert.Equal([103L], board.Raced);
        // Marks that run as the one being raced; only the row with the same id may change its
        // caption, so the neighbour, 102, is checked too.
        board.Racing = 103;
        f.Step();
        Assert.Equal("LISTO", f.Label("EnLinea/Lista/Fila2/BotonCorrer/Texto").Text);
        Assert.Equal("CORRER", f.Label("EnLinea/Lista/Fila1/BotonCorrer/Texto").Text);
    }

    [Fact]
    public void An_empty_board_says_so_and_an_unreachable_server_says_that()
    {
        using var f = new GameFixture();
        var board = new ScriptedBoard { Reachable = false };
        f.Host.Services.FrontEnd.Set<IOnlineBoard>(board);
        f.Load(GameFixture.MenuScene);
        f.Step();
        Press(f, "Canvas/MenuPrincipal/BotonPartidas");
        f.Step();
        Press(f, OpenButton);
        f.Step();
        Assert.Equal("Sin conexión con el servidor.", f.Label("EnLinea/TextoEstado").Text);
        Assert.False(f.Find("EnLinea/Lista/Fila0").ActiveInHierarchy);

        // The page stays open: one step must swap the connection message for the empty-board one.
        board.Reachable = true;
        board.Today = new BoardView(DailyRun.Today, [], null);
        f.Step();
        Assert.Equal("Nadie ha jugado el reto de hoy todavía.", f.Label("EnLinea/TextoEstado").Text);
    }

    /// <summary>
    /// Reads the place, name and points columns as shown, so numbers are compared as text.
    /// </summary>
    private static (string, string, string) Row(GameFixture f, string row) =>
        (f.Label(row + "/Columna0").Text, f.Label(row + "/Columna1").Text, f.Label(row + "/Columna2").Text);

    private static void Press(GameFixture f, string path) => Assert.True(f.Get<Button>(path).Click(), $"{path} could not be pressed");
}
