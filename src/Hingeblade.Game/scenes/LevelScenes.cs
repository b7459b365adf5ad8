using Hingeblade.Core;
using Hingeblade.Levels;

namespace Hingeblade.Scenes;

/// <summary>Content scenes built from level files.</summary>
public static class LevelScenes
{
    private static readonly HashSet<string> s_files = new(StringComparer.Ordinal);

    /// <summary>Every level file registered as a scene in this process, so a test can build each.</summary>
    public static IReadOnlyCollection<string> Files
    {
        get
        {
            lock (s_files) return s_files.Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Adds a scene to the build list that builds the embedded map <paramref name="path"/> ("levels/LowerCave.tmj").</summary>
    public static int Register(SceneManager scenes, string name, string path)
    {
        lock (s_files) s_files.Add(path);
        return Register(scenes, name, ctx => LevelFile.Load(ctx, path));
    }

    internal static int Register(SceneManager scenes, string name, Func<SceneBuildContext, LevelBuild> build) => scenes.Register(name, ctx => Build(ctx, build));

    private static void Build(SceneBuildContext ctx, Func<SceneBuildContext, LevelBuild> build)
    {
        try
        {
            build(ctx);
        }
        catch (LevelLoadException) when (ctx.Scene.BuildIndex != 0 && ctx.World.Scenes.ActiveScene == ctx.Scene)
        {
            // Opened on its own: boot the base scene as the scene helper would have, so the game comes up and the
            // base scene's attempt at this level shows the error on screen.
            Main.s_sceneToLoad = ctx.Scene.BuildIndex;
            ctx.World.Scenes.LoadScene(0, SceneLoadMode.Replace);
            throw;
        }
    }
}
