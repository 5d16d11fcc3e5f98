using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.UI;

/// <summary>The victory screen group. No state of the game leads here yet, so its button does nothing.</summary>
public sealed class VictoryScreen : Component
{
    public Button? nextLevelButton;
}
