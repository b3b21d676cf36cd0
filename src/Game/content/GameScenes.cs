using System.Reflection;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>Marks a static <c>void Build(Scene)</c> method as the builder of the scene with this name.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class GameSceneAttribute : Attribute
{
    public GameSceneAttribute(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>Every scene of the game, found by their builders' attribute.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens first.</summary>
    public const string First = "MainMenu";

    static readonly List<(string name, SceneBuilder build)> all = Discover();

    public static IEnumerable<string> Names => all.Select(a => a.name);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build) in all) scenes.Register(name, build);
    }

    static List<(string, SceneBuilder)> Discover()
    {
        var found = new List<(string, SceneBuilder)>();
        foreach (var t in typeof(GameScenes).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<GameSceneAttribute>())
                    found.Add((a.Name, m.CreateDelegate<SceneBuilder>()));
        found.Sort((x, y) => string.CompareOrdinal(x.Item1, y.Item1));
        return found;
    }
}
