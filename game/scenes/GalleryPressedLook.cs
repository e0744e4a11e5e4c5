using Engine;

namespace Kovarin.Scenes;

/// <summary>Keeps a gallery button showing its pressed look: the button itself clears "IsPressed" when the pointer leaves.</summary>
public sealed class GalleryPressedLook : Behaviour
{
    private Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator.Alive() && _animator.IsInitialized && _animator.HasController) _animator.SetBool("IsPressed", true);
    }
}
