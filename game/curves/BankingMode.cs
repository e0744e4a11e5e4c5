/*
 * Chooses a curve's bank: from its bend, its control points' roll, or none.
 */
namespace Kovarin.Curves;

public enum BankingMode
{
    Auto = 0,
    Manual = 1,
    Off = 2,
}
