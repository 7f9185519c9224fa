namespace TwinFrames.Engine.Localization;

/// <summary>The interface texts by key in the current language, the language list, and switching.</summary>
public sealed class LocalizationService
{
    private readonly World _world;

    internal LocalizationService(World world) => _world = world;

    internal World World => _world;
}
