using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Plays a test stream as soon as its node is shown, for trying a player by itself. No screen uses it.</summary>
public sealed class UICtrl(IJKPlayerBehaviour player, string testStreamUrl) : Behaviour(player.Node)
{
    protected override void Setup()
    {
        player.live_url = testStreamUrl;
        player.Init();
        player.Play();
    }
}
