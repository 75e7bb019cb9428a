/*
 * Animator samples the tracks and repeats only with loop and positive length.
 */
namespace Quartzveil.Engine;

public sealed class AnimationClip
{
    public float length = 1f;
    public bool loop;
    public AnimTrack[] tracks = [];
    public AnimEvent[] events = [];
}
