namespace TwinFrames.Game;

/// <summary>The names of the analytics events the game logs (some are kept for older versions and logged nowhere).</summary>
public static class EventIds
{
    public const string event_jugadas_1 = "jugadas_1";
    public const string event_jugadas_2 = "jugadas_2";
    public const string event_jugadas_3 = "jugadas_3";
    public const string event_jugadas_4 = "jugadas_4";
    public const string event_jugadas_5 = "jugadas_5";
    public const string event_jugadas_10 = "jugadas_10";
    public const string event_jugadas_20 = "jugadas_20";
    public const string event_jugadas_50 = "jugadas_50";
    public const string event_mas_juegos = "MasJuegos";
    public const string event_idioma_cambio = "CambioIdioma";
    public const string event_rate_open = "OpenRateApp";
    public const string event_rate_now = "RateAppNow";
    public const string event_rate_later = "RateAppLater";
    public const string event_rate_dont = "DontRateApp";
    public const string event_rate_android = "open_rate_android";
    public const string event_quit_level = "QuitLevel";
    public const string event_restart_level = "RestartLevel";
    public const string event_open_pause = "OpenPause";
    public const string event_recompensa = "GetReward";
    public const string event_use_hint = "UseHint";
    public const string event_rewarded_1 = "ad_rewarded_1";
    public const string event_rewarded_5 = "ad_rewarded_5";
    public const string event_show_hint = "show_hint";
    public const string event_end_game = "end_game";

    // The analytics service's own standard names.
    public const string event_screen_view = "screen_view";
    public const string event_tutorial_begin = "tutorial_begin";
    public const string event_tutorial_complete = "tutorial_complete";
    public const string param_screen_name = "screen_name";
    public const string param_screen_class = "screen_class";
    public const string param_level = "level";
}
