using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Menu;

/// <summary>Put on an object that must be silent while sound is off ("Sound Status" "False").</summary>
public sealed class SoundCheckkkss : SilencedWhenOff
{
    protected override string StatusKey => ProgressKeys.SoundStatus;
}
