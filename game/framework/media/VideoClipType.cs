/*
 * Selects the resource the billboard service loads, the loop that follows an intro, and whether
 * the lead-change cooldown applies.
 */
namespace Kovarin;

/// <summary>The billboard clips; each names a video resource under "Videos/" (see <see cref="Service.BillboardService"/>).</summary>
public enum VideoClipType
{
    None = 0,
    ThirtyLapsLeft = 1,
    UnderAttackIntro = 2,
    UnderAttack = 3,
    RepairDamageIntro = 4,
    RepairDamage = 5,
    RebuildCarIntro = 6,
    RebuildCar = 7,
    WinnerBlueIntro = 8,
    WinnerBlue = 9,
    WinnerOrangeIntro = 10,
    WinnerOrange = 11,
    CarCrashedIntro = 12,
    CarCrashed = 13,
    /// <summary>
    /// Shares one cooldown with BlueTookLead; requests made while it runs are dropped, not queued.
    /// </summary>
    OrangeTookLead = 14,
    BlueTookLead = 15,
    LapsLeftDynamic = 16,
    AttackAvailableIntro = 17,
    AttackAvailable = 18,
    /// <summary>
    /// Has no localisation key, so its resource name is fixed.
    /// </summary>
    Crowd = 19,
    LapsLeftTwentyFive = 20,
    LapsLeftFifty = 21,
    LapsLeftHundred = 22,
}
