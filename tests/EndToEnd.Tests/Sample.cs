namespace EndToEnd.Tests;

/// <summary>What these tests rely on in the sample; where the sample has changed, a failure that says so.</summary>
internal static class Sample
{
    /// <summary>The line that the sample's entry component logs as the game begins.</summary>
    public const string StartedLine = "game started";

    public static void Rely(bool isThere, string what, ChildProcess player)
    {
        if (!isThere)
        {
            Assert.Fail($"This test relies on {what}, and the content has none. If the sample has changed, see "
                + $"\"Tests that rely on the sample\" in docs/your-game.md.\n{player}");
        }
    }

    /// <summary>Waits for a player that goes on running to reach the sample's game, as its line says.</summary>
    public static ChildProcess WaitForStart(ChildProcess player)
    {
        player.Reaches(() => player.Output.Contains(StartedLine));
        return Started(player);
    }

    /// <summary>The player reached the sample's game, as its line says.</summary>
    public static ChildProcess Started(ChildProcess player)
    {
        Rely(player.Output.Contains(StartedLine), $"the line `{StartedLine}` that GameEntry logs", player);
        return player;
    }
}
