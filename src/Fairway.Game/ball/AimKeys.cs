/// <summary>
/// Whether the keys and a gamepad aim and shoot in this run. They do unless the host adds this
/// with <see cref="On"/> false: the replay of a run recorded before they could, whose arrow keys
/// and Space did nothing then and must do nothing now, so the replay plays as the run did.
/// </summary>
public sealed record AimKeys(bool On);
