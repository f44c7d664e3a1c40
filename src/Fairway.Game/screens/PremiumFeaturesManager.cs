using Fairway.Platform;
using Tarvo;

/// <summary>
/// The switch for what rests on the services platform: with it on, the platform is asked to
/// start up, the leaderboard button is shown and the game's pictures are captured and offered
/// for sharing. A copy in a reloaded scene goes at the end of the frame, and still asks the
/// platform to start, which the platform takes as harmless.
/// </summary>
public class PremiumFeaturesManager : PersistentSingleton<PremiumFeaturesManager>
{
    public bool enablePremiumFeatures = true;

    /// <summary>The services platform to start. Set in the scene.</summary>
    public PlatformServices platform = null!;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    protected override void AwakeInEitherCase()
    {
        if (enablePremiumFeatures)
            platform.Initialize();
    }
}
