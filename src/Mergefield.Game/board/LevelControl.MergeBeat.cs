using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

// The merge's moment on the board. The merge itself is done and saved at once; what the player sees takes half a
// second: the two fighters spring apart and fly into each other, a burst where they meet with the merge sound, the
// new fighter pops up from nothing, and only then does a new grade's popup open.
public sealed partial class LevelControl
{
    public const float MergeSpreadSeconds = 0.06f, MergeFlySeconds = 0.09f, MergePopSeconds = 0.28f;

    /// <summary>How far to each side of their cell two merging fighters spring before they fly into each other.</summary>
    public const float MergeSpread = 0.55f;

    /// <summary>From the release to the new-grade popup.</summary>
    public const float MergeBeatSeconds = MergeSpreadSeconds + MergeFlySeconds + MergePopSeconds;

    /// <summary>True while a merge is being shown; the battle waits for it.</summary>
    public bool MergeBeatPlaying => _beats > 0;

    private int _beats;

    private void PlayMergeBeat(Ally stay, Ally held, Ally made, List<int>? newGrade)
    {
        _beats++;
        var at = made.Transform.Position;
        var up = new Vector3(0f, 0.35f, 0f);
        var side = new Vector3(MergeSpread, 0f, 0f);
        var full = made.body.LocalScale;
        made.body.LocalScale = Vector3.Zero;
        FlyIn(stay, at + side + up, at + up);
        FlyIn(held, at - side + up, at + up);

        World.Tweens.DelayedCall(MergeSpreadSeconds + MergeFlySeconds, () =>
        {
            GameObject.Destroy(stay.GameObject);
            GameObject.Destroy(held.GameObject);
            if (merge_par is not null)
            {
                merge_par.Transform.Position = at + up;
                merge_par.Play();
            }
            SoundControl.Play(static s => s.merge);
            if (!made.IsAlive) return;
            made.body.TweenScale(full * 1.3f, MergePopSeconds * 0.45f).SetEase(Ease.OutQuad)
                .OnComplete(() => { if (made.IsAlive) made.body.TweenScale(full, MergePopSeconds * 0.55f).SetEase(Ease.OutBack).Release(); })
                .Release();
        }, unscaled: false).Release();

        World.Tweens.DelayedCall(MergeBeatSeconds, () =>
        {
            _beats--;
            if (newGrade is null) return;
            SoundControl.Play(static s => s.newlevel);
            UIController.instace?.NewLevelPopup?.Show(newGrade);
        }, unscaled: false).Release();
    }

    /// <summary>A merged fighter leaves the board's rules at once, springs to one side of the cell and flies into the middle.</summary>
    private void FlyIn(Ally old, Vector3 apart, Vector3 meet)
    {
        foreach (var c in old.colliders) c.Enabled = false;
        World.Tweens.Kill(old.Transform);
        old.Transform.TweenMove(apart, MergeSpreadSeconds).SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                if (!old.IsAlive) return;
                old.Transform.TweenMove(meet, MergeFlySeconds).SetEase(Ease.InQuad).Release();
                old.body.TweenScale(old.body.LocalScale * 0.6f, MergeFlySeconds).SetEase(Ease.InQuad).Release();
            })
            .Release();
    }
}
