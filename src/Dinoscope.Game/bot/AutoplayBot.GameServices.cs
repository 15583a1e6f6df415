using Dinoscope.Engine.UI;
using Dinoscope.Game.services;

namespace Dinoscope.Game.bot;

/// <summary>The game services' screens in the bot's way: the sign-in dialog is cancelled, the leaderboard and achievements closed.</summary>
public sealed partial class AutoplayBot
{
    private static readonly string[] ServicesDismissals =
    {
        nameof(SignInDialog.Cancel), nameof(LeaderboardScreen.Close), nameof(AchievementsScreen.Close),
    };

    private bool GameServicesOverlay(double now)
    {
        bool open = SignInDialog.instance is { IsOpen: true }
            || LeaderboardScreen.instance is { GameObject.ActiveSelf: true }
            || AchievementsScreen.instance is { GameObject.ActiveSelf: true };
        if (!open) return false;
        foreach (var op in ServicesDismissals)
        {
            if (UISystem.Current.FindBoundButton(op) == null) continue;
            Press(op, now, 0.08);
            return true;
        }
        return true;
    }
}
