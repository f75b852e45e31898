using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Multiplayer;

/// <summary>Marks the game as multiplayer when its scene starts ("MultiPlyerGameDB" = 1).</summary>
public sealed class MultiPlyerStart : GameBehaviour
{
    protected override void OnStart() => Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
}
