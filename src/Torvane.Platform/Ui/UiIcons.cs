namespace Torvane.Platform.Ui;

/// <summary>
/// Names of the sprites drawn from vector shapes by the drawing layer, for <see cref="Image.Sprite"/>.
/// They scale to any size and take the image's colour.
/// </summary>
public static class UiIcons
{
    public const string ArrowLeft = "icon/arrow-left";
    public const string ArrowRight = "icon/arrow-right";
    public const string ArrowUp = "icon/arrow-up";
    public const string ArrowDown = "icon/arrow-down";
    public const string Pause = "icon/pause";
    public const string Play = "icon/play";
    public const string Restart = "icon/restart";
    public const string Home = "icon/home";
    public const string Settings = "icon/settings";
    public const string Close = "icon/close";
    public const string Check = "icon/check";
    public const string Lock = "icon/lock";
    public const string Star = "icon/star";
    public const string Sound = "icon/sound";
    public const string Music = "icon/music";
    public const string Cart = "icon/cart";
    public const string Coin = "icon/coin";
    public const string Video = "icon/video";
    public const string Needle = "icon/needle";

    public static readonly IReadOnlyList<string> All =
    [
        ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Pause, Play, Restart, Home, Settings, Close, Check, Lock,
        Star, Sound, Music, Cart, Coin, Video, Needle,
    ];

    public static bool IsIcon(string? name) => name != null && name.StartsWith("icon/", StringComparison.Ordinal);
}
