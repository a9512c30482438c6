using System.Numerics;
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

public class MatchTests
{
    [Fact]
    public void A_two_minute_match_starts_with_its_food_and_the_player()
    {
        using var arena = new ArenaHost(0);
        arena.Step(2);
        foreach (var l in arena.Game.Logs.Where(l => l.Level >= Engine.LogLevel.Warning)) Console.WriteLine(l.Message + " " + l.StackTrace);
        Assert.Equal(600, arena.Live<FoodController>().Count);
        Assert.Equal(5, arena.Player.totalBodyParts);
    }
}
