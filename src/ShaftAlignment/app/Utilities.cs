/*
 * Swaps two variables in place; both values are read before either is written.
 */
namespace ShaftAlignment;

public static class Utilities
{
    public static void Swap<T>(ref T first, ref T second) => (first, second) = (second, first);
}
