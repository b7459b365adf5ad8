/*
 * Loads the base scene and the art gallery in a test world and checks that real sounds, sprites
 * and animations are attached to their objects. The constructor registers the game's scenes, so a
 * test only has to load one by name and let it run. The objects are then reached through the
 * managers' static instances or by searching the scene's roots with All.
 */
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Presentation.Art;

public sealed class ArtWiringTests : IDisposable
{
    private readonly TestGame _game = new();

    public ArtWiringTests() => GameScenes.Register(_game.World.Scenes);

    /// <summary>
    /// Searches inactive children too, so images on a screen that is hidden at the moment are
    /// found.
    /// </summary>
    private static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Dispose()
    {
        // This static choice would otherwise carry over into the next test's world.
        Main.s_sceneToLoad = 0;
        _game.Dispose();
    }

    [Fact]
    public void The_base_scene_draws_and_sounds_with_the_real_art_and_sound()
    {
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.2f);

        var audio = AudioManager.Instance!;
        Assert.All(new[] { audio._titleMusic, audio._gameMusic, audio._winMusic, audio._loseMusic, audio._ambientSound,
            audio._titleSfx, audio._gameStartSfx, audio._winSfx, audio._loseSfx, audio._restartSfx }, Assert.NotNull);
        Assert.True(audio._uiClickSfx!.Count >= 2);
        Assert.NotEmpty(audio._uiTransition!);
        // The loader must exist and be disabled by now; a missing component fails here as well.
        Assert.False(audio.GetComponent<MusicLoader>()!.Enabled);

        var particles = ParticleManager.Instance!;
        Assert.All(new[] { particles._playerHitParticles, particles._enemyHitParticles, particles._deathParticles, particles._healParticles },
            p => Assert.NotNull(p!.Sprite));

        // Single throws unless the title screen has exactly one image object named Logo.
        var logo = All<UIImage>(Main.Instance!._titleScreen!.GameObject).Single(i => i.GameObject.Name == "Logo");
        Assert.Equal("logo", logo.Sprite!.Name);
    }

    [Fact]
    public void The_gallery_builds_headless_and_shows_every_animation_and_the_longest_sword()
    {
        _game.World.Scenes.LoadScene(Hingeblade.Scenes.ArtGallery.Name);
        _game.Frames(30);
        var roots = _game.World.Scenes.GetSceneByName(Hingeblade.Scenes.ArtGallery.Name)!.RootObjects;
        var names = roots.SelectMany(All<UIImage>).Select(i => i.GameObject.Name).ToHashSet();
        // The gallery's image objects bear the animations' names. The list comes from the library,
        // so a newly added animation is checked without a change here.
        foreach (var anim in Hingeblade.Presentation.Art.GameArt.Library.AnimationNames) Assert.Contains(anim, names);
        // Images without a sprite add a null to the set, which does not disturb the lookups below.
        var sprites = roots.SelectMany(All<UIImage>).Select(i => i.Sprite?.Name).ToHashSet();
        Assert.Contains("sword_4", sprites);
        Assert.Contains("logo", sprites);
    }
}
