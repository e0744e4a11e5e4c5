namespace Kovarin;

/// <summary>The player controller's loop and attack inputs, which the loop-and-attack button's events call.</summary>
public interface ILoopAttackInput
{
    void Input_Race_Loop();

    void Input_Race_Attack();
}
