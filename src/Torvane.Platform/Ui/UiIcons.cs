namespace Torvane.Platform.Ui;

/// <summary>
/// Names of the sprites drawn from vector shapes by the drawing layer, for <see cref="Image.Sprite"/>.
/// They scale to any size and take the image's colour.
/// </summary>
public static class UiIcons
{
    /// <summary>An arrow pointing left.</summary>
    public const string ArrowLeft = "icon/arrow-left";
    /// <summary>An arrow pointing right.</summary>
    public const string ArrowRight = "icon/arrow-right";
    /// <summary>An arrow pointing up.</summary>
    public const string ArrowUp = "icon/arrow-up";
    /// <summary>An arrow pointing down.</summary>
    public const string ArrowDown = "icon/arrow-down";
    /// <summary>Two upright bars: pause.</summary>
    public const string Pause = "icon/pause";
    /// <summary>A triangle pointing right: play or resume.</summary>
    public const string Play = "icon/play";
    /// <summary>A circular arrow: restart.</summary>
    public const string Restart = "icon/restart";
    /// <summary>A house: back to the menu.</summary>
    public const string Home = "icon/home";
    /// <summary>A cog wheel: settings.</summary>
    public const string Settings = "icon/settings";
    /// <summary>A cross: close.</summary>
    public const string Close = "icon/close";
    /// <summary>A tick: done or selected.</summary>
    public const string Check = "icon/check";
    /// <summary>A padlock: locked.</summary>
    public const string Lock = "icon/lock";
    /// <summary>A five-pointed star.</summary>
    public const string Star = "icon/star";
    /// <summary>A loudspeaker: sound effects.</summary>
    public const string Sound = "icon/sound";
    /// <summary>A musical note: music.</summary>
    public const string Music = "icon/music";
    /// <summary>A shopping cart: the store.</summary>
    public const string Cart = "icon/cart";
    /// <summary>A coin: cash.</summary>
    public const string Coin = "icon/coin";
    /// <summary>A film camera: watch a video.</summary>
    public const string Video = "icon/video";
    /// <summary>A tapered needle pointing up, turning about its base: a gauge needle.</summary>
    public const string Needle = "icon/needle";

    /// <summary>Every icon name, in the order above.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Pause, Play, Restart, Home, Settings, Close, Check, Lock,
        Star, Sound, Music, Cart, Coin, Video, Needle,
    ];

    /// <summary>True when <paramref name="name"/> names a vector icon (it starts with "icon/") rather than a sprite file.</summary>
    public static bool IsIcon(string? name) => name != null && name.StartsWith("icon/", StringComparison.Ordinal);
}
