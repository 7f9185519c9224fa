using System.Collections;
using TwinFrames.Engine;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Objects;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras.Audio;

namespace TwinFrames.Game.Extras;

/// <summary>
/// The one audio component of the run: it owns the game's mixer and the source every effect plays on,
/// turns the music and effects switches into the mixer's volumes (0 dB on, -80 dB off), passes the
/// effects switch on to the ads service as its application volume, and silences both groups while a
/// rewarded video is on screen. It survives every scene change; a copy laid out in a later scene
/// removes itself. A manager made by <see cref="Instance"/> has no mixer: its volume operations do
/// nothing, and without clips it plays nothing.
/// </summary>
public sealed class SoundManager : Component
{
    public const string ObjectName = "SoundManager";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string FxVolumeParameter = "FxVolume";
    public const string MusicGroup = "Music";
    public const string FxGroup = "Fx";
    public const float VolumenOn = 0f;
    public const float VolumenOff = AudioMixer.SilentDecibels;
    public const float AdsVolumenOn = 0.5f;
    public const float AdsVolumenOff = 0f;

    private static readonly WorldLocal<SoundManager?> Registered = new();

    public AudioMixer? Mixer;

    public AudioSource? efxSource;

    public AudioClip? sonidoBoton;

    public AudioClip? TocaOk;

    public AudioClip? TocaError;

    public AudioClip? Ayuda;

    public AudioClip? GanaNivel;

    /// <summary>The registered manager of this world, if any (reading it creates none).</summary>
    public static SoundManager? _instance
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }

    /// <summary>The registered manager, else a live one found in the loaded scenes, else a new bare one.</summary>
    public static SoundManager Instance
    {
        get
        {
            var current = _instance;
            if (current is not null && !current.IsDestroyed) return current;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            var found = world.FindObjectOfType<SoundManager>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }
            var gameObject = new GameObject(ObjectName);
            var manager = gameObject.AddComponent<SoundManager>();
            manager.efxSource = gameObject.AddComponent<AudioSource>();
            manager.efxSource.PlayOnAwake = false;
            _instance = manager;
            return manager;
        }
    }

    /// <summary>
    /// Lays out the game's sound manager in the scene being built: the mixer with its "Music" and "Fx"
    /// groups, the effects source, the five clips, and the looping music source. The music sits on the
    /// manager's own object, so it survives scene loads with it and plays on across scenes without a
    /// restart. When a manager is already registered, the new copy removes itself without ever being
    /// enabled, and the registered manager is returned.
    /// </summary>
    public static SoundManager CreateForGame()
    {
        var sounds = GameSounds.Shared;
        var gameObject = new GameObject(ObjectName);
        // Built inactive so that a copy which removes itself never starts the music a second time.
        gameObject.SetActive(false);
        var manager = gameObject.AddComponent<SoundManager>();
        if (_instance != manager) return _instance!;

        var mixer = new AudioMixer("Game");
        var music = mixer.AddGroup(MusicGroup);
        var fx = mixer.AddGroup(FxGroup);
        // Authored silent, so that a player who switched the music off hears none of it while the data loads.
        mixer.ExposeVolume(MusicVolumeParameter, music, VolumenOff);
        mixer.ExposeVolume(FxVolumeParameter, fx, VolumenOn);

        manager.Mixer = mixer;
        manager.efxSource = gameObject.AddComponent<AudioSource>();
        manager.efxSource.OutputGroup = fx;
        manager.efxSource.PlayOnAwake = false;
        manager.sonidoBoton = sounds.Click;
        manager.TocaOk = sounds.Found;
        manager.TocaError = sounds.Error;
        manager.Ayuda = sounds.Hint;
        manager.GanaNivel = sounds.Win;

        var musicSource = gameObject.AddComponent<AudioSource>();
        musicSource.Clip = sounds.Music;
        musicSource.Loop = true;
        musicSource.OutputGroup = music;
        musicSource.PlayOnAwake = true;

        gameObject.SetActive(true);
        return manager;
    }

    /// <summary>The music switch of the settings record; false while the record is absent. Setting it does not save.</summary>
    public bool GameMusic
    {
        get => GlobalDataManager.Instance.GameMusic;
        set
        {
            GlobalDataManager.Instance.GameMusic = value;
            SetMusicVolume(value);
        }
    }

    /// <summary>The effects switch of the settings record; false while the record is absent. Setting it does not save.</summary>
    public bool GameSound
    {
        get => GlobalDataManager.Instance.GameSound;
        set
        {
            GlobalDataManager.Instance.GameSound = value;
            SetFxVolume(value);
        }
    }

    protected override void Awake()
    {
        var registered = _instance;
        if (registered is null || registered.IsDestroyed)
        {
            _instance = this;
        }
        else if (registered != this)
        {
            GameObject.Destroy(GameObject);
            // Marking a doomed copy would carry its whole scene hierarchy into the next scene.
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        if (GlobalDataManager.Instance.DatosInicializados) SetSoundConfig();
        else StartRoutine(WaitForConfig());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Applies the player's music and effects switches; leaves everything as it is until the player data is present.</summary>
    public void SetSoundConfig()
    {
        if (!GlobalDataManager.Exists) return;
        var datos = GlobalDataManager.Instance;
        if (!datos.DatosInicializados) return;
        SetMusicVolume(datos.GameMusic);
        SetFxVolume(datos.GameSound);
    }

    /// <summary>Ends the silence of a rewarded video: the settings apply again.</summary>
    public void UnMuteFinishAd() => SetSoundConfig();

    /// <summary>Silences music and effects for a rewarded video; the ads volume keeps what the effects switch gave it.</summary>
    public void MuteStartAd()
    {
        if (Mixer is null) return;
        Mixer.SetFloat(MusicVolumeParameter, VolumenOff);
        Mixer.SetFloat(FxVolumeParameter, VolumenOff);
    }

    /// <summary>Plays <paramref name="clip"/> as the effects source's own clip, from its start, cutting the one still playing.</summary>
    public void PlaySingle(AudioClip? clip)
    {
        if (clip is null || efxSource is null) return;
        efxSource.Clip = clip;
        efxSource.Play();
    }

    /// <summary>Plays the button click once, on top of whatever the effects source plays.</summary>
    public void PlayBoton() => efxSource?.PlayOneShot(sonidoBoton);

    private IEnumerator WaitForConfig()
    {
        while (!GlobalDataManager.Instance.DatosInicializados) yield return null;
        SetSoundConfig();
    }

    private void SetMusicVolume(bool on)
    {
        Mixer?.SetFloat(MusicVolumeParameter, on ? VolumenOn : VolumenOff);
    }

    private void SetFxVolume(bool on)
    {
        if (Mixer is null) return;
        Mixer.SetFloat(FxVolumeParameter, on ? VolumenOn : VolumenOff);
        GameServices.For(World).AdsVolume.SetApplicationVolume(on ? AdsVolumenOn : AdsVolumenOff);
    }
}
