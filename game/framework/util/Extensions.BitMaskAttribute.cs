namespace Kovarin.Utils;

public static partial class Extensions
{
    /// <summary>Marks an int field as a combination of the bit flags of <see cref="PropertyType"/>.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class BitMaskAttribute : Attribute
    {
        public BitMaskAttribute(Type aType) => PropertyType = aType;

        public Type PropertyType { get; }
    }
}
