using Infrastructure;
using Kiva.Engine;
using Logic.Assets;

namespace AvatarModule.Scripts;

/// <summary>
/// The one clip player of the process: each animator gets its own mixing graph in a
/// <see cref="CustomAnimationController"/>, clips cross-fade in 0.2 s and the end of the current clip is
/// reported by name. An entry whose animator went with its scene is dropped when next met.
/// </summary>
public sealed class PlayableManager : SingletonPersistent<PlayableManager>
{
    private readonly Dictionary<Animator, CustomAnimationController> _customAnimationControllers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Animators currently known (those destroyed are forgotten on the next play).</summary>
    public int Count => _customAnimationControllers.Count;

    public void PlayAnimation(Animator? animator, AnimationClip? clip, string animationName, Action<string>? completeCallback)
    {
        if (!animator.Alive()) return;
        Forget();
        if (clip is null)
        {
            if (_customAnimationControllers.ContainsKey(animator!)) return;
            _customAnimationControllers[animator!] = animator!.GameObject.GetOrAddComponent<CustomAnimationController>();
            AssetManager.Instance?.LoadAssetAsync<AnimationClip>("idle", idle =>
            {
                if (idle is not null) PlayAnimation(animator, idle, "idle", null);
            });
            return;
        }
        if (!_customAnimationControllers.TryGetValue(animator!, out var controller) || !controller.Alive())
            _customAnimationControllers[animator!] = controller = animator!.GameObject.GetOrAddComponent<CustomAnimationController>();
        controller.Play(animator!, clip, animationName);
        controller.onAnimationComplete = completeCallback;
    }

    /// <summary>Drops the entries of animators that were destroyed (with their scene, mostly).</summary>
    private void Forget()
    {
        List<Animator>? gone = null;
        foreach (var a in _customAnimationControllers.Keys)
            if (!a.Alive()) (gone ??= new()).Add(a);
        if (gone is null) return;
        foreach (var a in gone) _customAnimationControllers.Remove(a);
    }
}
