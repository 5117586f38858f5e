/*
 * Keys UIPassEvent's settings table, which decides whether the mask passes taps during a step.
 */
namespace KivLib;

/// <summary>The kinds of tutorial step.</summary>
public enum GuiderType
{
    DIALOG = 1,
    CLICK_PERMIEAT = 2,
    CLICK_SPECIAL = 3,
    MODULE_GUIDER = 4,
    SPE_SOFT_GUIDER = 5,
    MODULE_CLICK_PERMIEAT = 6,
    DIALOG_SQUENCE = 7,
    SETNAME = 8,
}
