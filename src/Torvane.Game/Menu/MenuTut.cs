using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Menu;

/// <summary>The main screen's tutorial button ("MenuTutDB").</summary>
public sealed class MenuTut : TutorialButton
{
    protected override string DoneKey => ProgressKeys.MenuTutDB;
}
