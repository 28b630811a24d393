using System.Runtime.CompilerServices;
using Folio.Platform;
using Folio.Platform.Vision.Feed;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// The settings in effect for one engine: read from <c>settings.json</c> once, changed by the settings
/// panel and by Ctrl + / Ctrl − (the interface size), put into effect and saved on every change. The AR
/// camera and the location choice are read from here when a page or a globe needs them, so a change holds
/// from the next one; the command line's camera wins for the run.
/// </summary>
public sealed class SettingsKeeper : IFrameSystem
{
    private static readonly ConditionalWeakTable<Engine, SettingsKeeper> Kept = [];

    private readonly Engine engine;

    private SettingsKeeper(Engine engine, string? path, UserSettings settings)
    {
        this.engine = engine;
        Path = path;
        Current = settings;
    }

    /// <summary>The settings file changes are saved to; null keeps them for this run only.</summary>
    public string? Path { get; }

    public UserSettings Current { get; private set; }

    /// <summary>The camera <c>--camera</c> gave, which AR pages watch whatever the settings say; null when it gave none.</summary>
    public CameraChoice? CommandLineCamera { get; init; }

    /// <summary><c>--fullscreen</c> filled the screen for this run, whatever the settings say.</summary>
    public bool CommandLineFullscreen { get; set; }

    /// <summary>The home menu this run shows (the settings' choice of menu shows from the next start).</summary>
    public HomeMenu RunningMenu { get; init; }

    /// <summary>The camera AR pages watch now.</summary>
    public CameraChoice Camera => CommandLineCamera ?? Current.Camera;

    /// <summary>Raised after each change, whoever made it.</summary>
    public event Action? Changed;

    /// <summary>Keeps <paramref name="settings"/> for <paramref name="engine"/> and puts them into effect; the fullscreen setting is the host's to start with.</summary>
    public static SettingsKeeper Attach(Engine engine, string? path, UserSettings settings, CameraChoice? commandLineCamera = null, HomeMenu? runningMenu = null)
    {
        var keeper = new SettingsKeeper(engine, path, settings) { CommandLineCamera = commandLineCamera, RunningMenu = runningMenu ?? settings.Menu };
        Kept.AddOrUpdate(engine, keeper);
        settings.ApplyTo(engine);
        engine.AddSystem(keeper, FramePhase.Input);
        return keeper;
    }

    /// <summary>The settings kept for <paramref name="engine"/>; null when none were attached.</summary>
    public static SettingsKeeper? Of(Engine engine) => Kept.TryGetValue(engine, out var keeper) ? keeper : null;

    /// <summary>
    /// The settings kept for <paramref name="engine"/>, else those of the settings file beside its
    /// preferences, kept from now on (in memory only when the engine keeps no preferences).
    /// </summary>
    public static SettingsKeeper For(Engine engine) =>
        Of(engine) ?? (SettingValues.PathOf(engine) is { } path ? Attach(engine, path, UserSettings.Read(path, engine.Log)) : Attach(engine, null, new UserSettings()));

    /// <summary>Puts <paramref name="changed"/> into effect and saves it.</summary>
    public void Change(UserSettings changed)
    {
        if (changed == Current)
        {
            return;
        }
        if (changed.Fullscreen != Current.Fullscreen)
        {
            engine.Screen.RequestFullscreen(changed.Fullscreen);
        }
        Current = changed;
        changed.ApplyTo(engine);
        if (Path is not null)
        {
            changed.Save(Path, engine.Log);
        }
        Changed?.Invoke();
    }

    /// <summary>Ctrl + and Ctrl − change the interface's zoom in the host: the setting follows, and is saved.</summary>
    public void Advance(float deltaTime)
    {
        var size = engine.Interface.InterfaceScale;
        if (size != Current.InterfaceSize)
        {
            Change(Current with { InterfaceSize = size });
        }
    }
}
