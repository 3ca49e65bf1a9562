using Zenthor.Characters.Combat;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Input;

/// <summary>
/// The motor's actions, as the input component calls them: jump, sprint, crouch, strafe, roll and
/// attack. Each action checks its own conditions and does nothing when they do not hold.
/// </summary>
public class ThirdPersonController : ThirdPersonMotor
{
    private MeleeCombat? _melee;

    /// <summary>The character's melee fighter, on its own object; null when it cannot fight.</summary>
    public MeleeCombat? Melee => _melee ??= GetComponent<MeleeCombat>();

    /// <summary>Jumps from the ground: not while crouching (it stands up instead), during a special action or without the stamina.</summary>
    public virtual void Jump()
    {
        if (isDead || LockMovement || !IsGrounded || IsJumping || IsSpecialActionRunning)
        {
            return;
        }

        if (IsCrouching)
        {
            TryStandUp();
            return;
        }

        if (CurrentStamina < JumpStamina)
        {
            return;
        }

        UseStamina(JumpStamina);
        StartJump();
    }

    /// <summary>
    /// Holds or lets go of the sprint. A sprint starts on the ground with the stick moved and
    /// stamina left, and stays on (in the air too) while it is held, the stick moves and stamina lasts.
    /// </summary>
    public virtual void Sprint(bool held)
    {
        if (!held || isDead || LockMovement)
        {
            IsSprinting = false;
            return;
        }

        if (IsSprinting)
        {
            return;
        }

        if (IsGrounded && !IsCrouching && !IsSpecialActionRunning && CurrentStamina > 0f && InputVector.LengthSquared() > 0.01f)
        {
            IsSprinting = true;
        }
    }

    /// <summary>Crouches on the ground, or stands up again where there is headroom.</summary>
    public virtual void Crouch()
    {
        if (isDead || LockMovement || IsSpecialActionRunning)
        {
            return;
        }

        if (IsCrouching)
        {
            TryStandUp();
        }
        else if (IsGrounded && !IsJumping)
        {
            IsCrouching = true;
            IsSprinting = false;
        }
    }

    /// <summary>Switches strafing on or off: facing the camera's view and moving sideways with the lateral input.</summary>
    public virtual void Strafe()
    {
        if (!isDead)
        {
            IsStrafing = !IsStrafing;
        }
    }

    /// <summary>Rolls forward on the ground when stamina allows.</summary>
    public virtual void Roll()
    {
        if (isDead || LockMovement || !IsGrounded || IsJumping || IsSpecialActionRunning || CurrentStamina < RollStamina)
        {
            return;
        }

        IsCrouching = false;
        IsSprinting = false;
        UseStamina(RollStamina);
        StartRoll();
    }

    /// <summary>Throws the next punch of the combo, when the character has a melee fighter.</summary>
    public virtual void Attack()
    {
        if (isDead || LockMovement || IsSpecialActionRunning || Melee is not { } melee)
        {
            return;
        }

        melee.Attack();
    }

    private void TryStandUp()
    {
        // Stay down under a low ceiling.
        var head = Transform.Position + (Transform.Up * (StandardColliderHeight * Transform.LossyScale.Y * 0.5f));
        var room = StandardColliderHeight * Transform.LossyScale.Y * 0.5f;
        if (!CharacterPhysics.CastIgnoringSelf(Runtime.Physics, Body, head, Transform.Up, room, GroundLayers, out _))
        {
            IsCrouching = false;
        }
    }
}
