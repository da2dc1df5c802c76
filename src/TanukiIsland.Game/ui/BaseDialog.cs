using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

public enum DialogResult { OK = 0, CANCEL = 1 }

/// <summary>The base of every dialog: the two answers with the button sound, and a two-stage reward animation.</summary>
public class BaseDialog : Component
{
    public SkeletonGraphic? skeletonAnim, skeletonAnim2;
    public string notLoopAnimName = "", loopAnimName = "";
    public Action<DialogResult>? dialogEvent { get; set; }

    public virtual void OnOK()
    {
        dialogEvent?.Invoke(DialogResult.OK);
        AudioManager.PlaySE(CuePath.Button);
    }

    public virtual void OnCancel()
    {
        dialogEvent?.Invoke(DialogResult.CANCEL);
        AudioManager.PlaySE(CuePath.Button);
        Scene.Destroy(Owner);
    }

    public virtual void GetAnimationData(SkeletonGraphic? skeleton1, SkeletonGraphic? skeleton2)
    {
        skeletonAnim = skeleton1;
        skeletonAnim2 = skeleton2;
    }

    /// <summary>The reward sequence: a one-shot animation with the jingle, then a loop on the second view.</summary>
    public virtual IEnumerator SpineAnimation(string animName, string animName2)
    {
        notLoopAnimName = animName;
        loopAnimName = animName2;
        var entry = skeletonAnim?.AnimationState.SetAnimation(0, notLoopAnimName, false);
        if (entry != null) entry.MixDuration = 0;
        AudioManager.PlaySE(CuePath.Reward);
        if (entry != null) yield return new WaitForTrack(entry);
        var loop = skeletonAnim2?.AnimationState.SetAnimation(0, loopAnimName, true);
        if (loop != null) loop.MixDuration = 0;
    }

    public virtual void StopSpineAnimation(SequenceHandle? coroutine)
    {
        if (coroutine == null) return;
        StopSequence(coroutine);
    }
}
