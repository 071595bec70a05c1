using Gainline.Engine;

namespace DerirIvav;

/// <summary>The referee figure; the rules tree plays the referee's audio through it.</summary>
public class Referee : Component
{
    public Match? Match;
    public PlayerAudio? PlayerAudio;

    protected override void Awake() => PlayerAudio = GetComponent<PlayerAudio>();
}
