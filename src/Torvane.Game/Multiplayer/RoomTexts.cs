using Torvane.Game.Menu;
using Torvane.Platform.Services.Rooms;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// What the player reads of the room service's answers, in the game's own words and language: the
/// service's codes choose the text (its English messages, which also travel between the players'
/// games, go to the log only).
/// </summary>
public static class RoomTexts
{
    /// <summary>The English text (a key of the text tables) of a failed join.</summary>
    public static string JoinError(RoomError code) => code switch
    {
        RoomError.NotFound => "There is no room of that name.",
        RoomError.Full => "That room is full.",
        RoomError.Closed => "That room is closed.",
        RoomError.VersionMismatch => "The room runs another version of the game. Both players need the same version.",
        RoomError.NoAnswer => "The room did not answer. Check the address and try again.",
        RoomError.BadArgument => "The room name or your name is empty or too long.",
        RoomError.Busy => "Another room request is still running.",
        RoomError.NotConnected => "The network is not available.",
        _ => "That room cannot be joined.",
    };

    /// <summary>The line about the other player gone, in the current language: "{name} left the room." or "{name} lost the connection.".</summary>
    public static string PlayerLeft(Translations texts, string playerName, string cause) =>
        texts.Format(cause == RoomLeaveCauses.Left ? "{0} left the room." : "{0} lost the connection.", playerName);
}
