using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>The environment backdrop built once per route and spawned again by later races in the run.</summary>
public class BackdropCacheTests
{
    /// <summary>The backdrop pieces of the race now on: mesh, material and object name, in spawn order.</summary>
    private static List<(Mesh mesh, Material material, string name)> Backdrop(World world)
    {
        var backdrop = world.FindComponent<EnvBackdrop>()!;
        var list = new List<(Mesh, Material, string)>();
        foreach (var child in backdrop.Object.Transform.Children)
            if (child.Object.GetComponent<MeshRenderer>() is { } r)
                list.Add((r.Mesh!, r.Material!, child.Object.Name));
        Assert.NotEmpty(list);
        return list;
    }

    private static void Restart(GameFixture f)
    {
        game_starter.is_level_restart = true;
        f.World.Scenes.LoadNow(SceneNames.race);
        f.Frames(2);
    }

    [Fact]
    public void A_restart_spawns_the_backdrop_it_built_and_it_is_the_same_as_one_built_afresh()
    {
        using var f = new GameFixture();
        f.LoadRace(2);
        var first = Backdrop(f.World);
        Assert.Equal(1, f.Session.Backdrops.Builds);

        Restart(f);
        var again = Backdrop(f.World);
        Assert.Equal(1, f.Session.Backdrops.Builds);
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].mesh, again[i].mesh);
            Assert.Same(first[i].material, again[i].material);
            Assert.Equal(first[i].name, again[i].name);
        }

        // Built again from nothing, the backdrop is the one kept, piece by piece.
        f.Session.Backdrops.Clear();
        Restart(f);
        var fresh = Backdrop(f.World);
        Assert.Equal(2, f.Session.Backdrops.Builds);
        Assert.Equal(first.Count, fresh.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.NotSame(first[i].mesh, fresh[i].mesh);
            Assert.Equal(first[i].name, fresh[i].name);
            Assert.Equal(first[i].material.Name, fresh[i].material.Name);
            Assert.Equal(first[i].material.Color, fresh[i].material.Color);
            Assert.Equal(first[i].mesh.Vertices, fresh[i].mesh.Vertices);
            Assert.Equal(first[i].mesh.Indices, fresh[i].mesh.Indices);
            Assert.Equal(first[i].mesh.Uvs, fresh[i].mesh.Uvs);
            Assert.Equal(first[i].mesh.Colors, fresh[i].mesh.Colors);
        }
    }

    [Fact]
    public void Only_the_last_races_backdrop_is_kept_and_another_levels_replaces_it()
    {
        using var f = new GameFixture();
        // Levels 1 to 5: environments 1, 2, 3, 4 and 1 again on level 5's route.
        for (int level = 1; level <= 5; level++) f.LoadRace(level);
        Assert.Equal(5, f.Session.Backdrops.Builds);
        Assert.Equal(1, f.Session.Backdrops.Count);

        // The same level again takes it; any other level builds its own, even in an environment seen before.
        f.LoadRace(5);
        Assert.Equal(5, f.Session.Backdrops.Builds);
        f.LoadRace(1);
        Assert.Equal(6, f.Session.Backdrops.Builds);
        f.LoadRace(1);
        Assert.Equal(6, f.Session.Backdrops.Builds);
        Assert.Equal(1, f.Session.Backdrops.Count);
    }
}

/// <summary>The kept backdrop on the GPU: one, however many races are played.</summary>
[Collection(RaceUi.RaceWindowCollection.Name)]
public class BackdropCacheWindowTests
{
    [WindowFact]
    public void Races_round_the_environments_again_and_again_keep_the_same_number_of_meshes_on_the_GPU()
    {
        GameSession.Start(seed: 5);
        using var window = new WindowSession();
        var w = window.World;
        GameApp.RegisterScenes(w.Scenes);
        w.Scenes.Register("bare", _ => { });
        game_data.Instance.set_ist_weapon_no(1);

        int Round()
        {
            // Levels 1 to 5: each replaces the last one's backdrop.
            for (int level = 1; level <= 5; level++)
            {
                GameManager.level_no = level;
                w.Scenes.LoadNow(SceneNames.race);
                window.Run(2);
            }
            w.Scenes.LoadNow("bare");
            window.Run(2);
            return window.Backend.Renderer.DeviceMeshCount;
        }

        int first = Round();
        Assert.Equal(1, GameSession.Current.Backdrops.Count);
        Assert.Equal(first, Round());
        Assert.Equal(first, Round());
        Assert.Equal(3 * 5, GameSession.Current.Backdrops.Builds);
    }
}
