namespace Fairway.Platform;

/// <summary>The store's rating prompt. Like a phone store it allows only a few prompts a year and refuses the rest.</summary>
public interface IStoreReview
{
    /// <summary>A prompt may be asked for now.</summary>
    bool CanRequestRating();

    /// <summary>Shows the store's own rating prompt if it may; nothing comes back of what the player does.</summary>
    void RequestRating();

    /// <summary>Prompts shown this run.</summary>
    int PromptsShown { get; }
}
