using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Menu;

/// <summary>Put on an object that must be silent while music is off ("Music Status" "False").</summary>
public sealed class MusicCheckkkss : SilencedWhenOff
{
    protected override string StatusKey => ProgressKeys.MusicStatus;
}
