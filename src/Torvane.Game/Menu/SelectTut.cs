using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Menu;

/// <summary>The garage's tutorial button ("SelTutDB").</summary>
public sealed class SelectTut : TutorialButton
{
    protected override string DoneKey => ProgressKeys.SelTutDB;
}
