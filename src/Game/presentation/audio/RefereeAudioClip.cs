using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>A rules-tree step that plays one clip (by its sound name) on the match's referee; always succeeds.</summary>
[TreeType]
public sealed class RefereeAudioClip : ActionTask
{
    public SharedMatch Match = new();
    public string AudioClip = "";
    public bool PlayOneShot;
    public float Volume = 1f;

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var voice = match.IsAlive() && match!.Referee.IsAlive() ? match.Referee!.PlayerAudio : null;
        // Headless, the referee has no source: the clip is not even made.
        if (!voice.IsAlive() || voice!.Source == null) return TreeStatus.Success;
        var clip = StadiumSounds.Get(AudioClip);
        if (PlayOneShot) voice.PlayOneShot(clip, Volume);
        else voice.Play(clip, Volume);
        return TreeStatus.Success;
    }
}
