/*
 * Checks that the S key adds ten summon cards only when the Test component is initialised and the
 * host is in debug mode, and only on the frame the key goes down.
 */
using Brisvane.Engine.Input;
using Brisvane.Game.Tests.Counters;

namespace Brisvane.Game.Tests.Player.Stats;

[Collection("Statics")]
public sealed class DebugKeysTests
{
    [Theory]
    [InlineData(true, true, 10f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 0f)]
    public void The_S_key_gives_ten_summon_cards_once_per_press_only_in_debug_mode(bool debug, bool initialised, float cards)
    {
        using var scene = new EconomyScene(withLevelUp: false);
        Test test = scene.Host.ActiveScene.CreateObject("Test").AddComponent<Test>();
        if (initialised)
        {
            test.Init();
        }

        scene.Host.DebugMode = debug;
        scene.Host.RunFrame(0.02);

        // The key is never released, so a held key that counted again would bring the total to 20.
        scene.Host.Input.SetKey(Key.S, true);
        scene.Host.RunFrame(0.02);
        scene.Host.RunFrame(0.02); // held, not pressed again

        Assert.Equal(cards, scene.Value(ResourceType.SummonCard));
    }
}
