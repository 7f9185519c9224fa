using System.Reflection;
using System.Runtime.CompilerServices;

namespace TwinFrames.Game.Extras;

/// <summary>
/// Compiles the code of the level play ahead, on a background thread, once per process: the first "Play" of a
/// run otherwise compiles the game scene's builder and components in the frame that builds it, which makes it
/// several times slower than every later level start. Code compiled ahead of time (a published build) is only
/// looked up.
/// </summary>
public static class CodeWarmUp
{
    // What the game scene and its first frames run: its builder, its components, the menus over it and the engine parts they use.
    private static readonly string[] Namespaces =
    [
        "TwinFrames.Game.Game", "TwinFrames.Game.Scenes", "TwinFrames.Game.Menu", "TwinFrames.Game.Localization", "TwinFrames.Game.Extras",
        "TwinFrames.Engine.Objects", "TwinFrames.Engine.Rendering", "TwinFrames.Engine.UI", "TwinFrames.Engine.Cameras",
        "TwinFrames.Engine.Physics2D", "TwinFrames.Engine.Tweening", "TwinFrames.Engine.Routines",
    ];

    // The window's backend, when the game runs in one, draws the game scene with code the main menu never runs: all of it is compiled.
    private const string Backend = "TwinFrames.Engine.Raylib";

    private static readonly Lock Gate = new();
    private static Task? _started;

    /// <summary>Starts compiling the level play's code, if no one has yet; the task ends when it is all compiled.</summary>
    public static Task LevelPlay()
    {
        lock (Gate) return _started ??= Task.Run(CompileLevelPlay);
    }

    private static void CompileLevelPlay()
    {
        var backend = AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name == Backend);
        foreach (var assembly in new[] { typeof(CodeWarmUp).Assembly, typeof(Engine.World).Assembly }.Concat(backend))
        {
            var whole = assembly.GetName().Name == Backend;
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || !(whole || Namespaces.Contains(OuterNamespace(type)))) continue;
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    Compile(method);
                foreach (var constructor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                    Compile(constructor);
            }
        }
    }

    private static string? OuterNamespace(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type.Namespace;
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime will not compile ahead is simply compiled when first called, as without this.
        }
    }
}
