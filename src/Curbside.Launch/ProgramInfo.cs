using System.Reflection;
using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Launch;

/// <summary>What both programs print about the game: its version and its scenes.</summary>
public static class ProgramInfo
{
    /// <summary>"Curbside 0.1.0", from the build's version.</summary>
    public static string VersionLine
    {
        get
        {
            var v = typeof(ProgramInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = v.IndexOf('+');
            return $"Curbside {(plus >= 0 ? v[..plus] : v)}";
        }
    }

    /// <summary>The scenes a player is offered (development and benchmark scenes left out).</summary>
    public static IReadOnlyList<string> GameSceneNames
    {
        get
        {
            using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
            GameScenes.RegisterAll(runtime.Scenes);
            return runtime.Scenes.GameNames;
        }
    }

    public static string NoSuchScene(string name, IReadOnlyList<string> gameScenes) =>
        $"there is no scene {CommandLine.Quote(name)}; scenes: {string.Join(", ", gameScenes)}";
}
