using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>Which level the race scene plays for the requested number.</summary>
public class LevelChoiceTests
{
    private static (game_starter starter, SceneObject? level) Load(int requested, int seed)
    {
        using var f = new GameFixture(seed: seed);
        game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = requested;
        RaceScene.Register(f.World.Scenes);
        f.World.Scenes.LoadNow(SceneNames.race);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        return (starter, starter.level);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(60)]
    public void A_shipped_level_number_plays_that_level(int n)
    {
        var (starter, level) = Load(n, 1);

        Assert.Equal(n, starter.level_no);
        Assert.Equal("Level " + n, level?.Name);
    }

    [Theory]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(250)]
    public void A_number_past_the_last_level_plays_a_random_shipped_level(int requested)
    {
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var (starter, level) = Load(requested, seed);

            Assert.InRange(starter.level_no, 1, 60);
            // The drawn number is what the rest of the run plays (restart, next level).
            Assert.Equal(starter.level_no, GameManager.level_no);
            Assert.Equal("Level " + starter.level_no, level?.Name);
            Assert.NotNull(starter.Player_Car);
            drawn.Add(starter.level_no);
        }
        Assert.True(drawn.Count >= 3, $"twelve draws gave only levels {string.Join(", ", drawn)}");
    }
}
