using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The button that opens the leaderboards. It can be pressed only while the player is signed in to
/// the game service, and follows the sign-in as it answers.
/// </summary>
public class ShowLeaderboardsButton : Behaviour
{
    public CoolButton Btn = null!;

    protected override void Start()
    {
        Btn ??= Obj.GetBehaviour<CoolButton>()!;
        Btn.OnClicked += AchMgr.ShowLeaderboards;
        Btn.SetInteractable(AchMgr.IsAuthenticated());
        AchMgr.OnAuthenticationChanged += OnAuthenticationChanged;
    }

    protected override void OnDestroy() => AchMgr.OnAuthenticationChanged -= OnAuthenticationChanged;

    private void OnAuthenticationChanged() => Btn.SetInteractable(AchMgr.IsAuthenticated());
}
