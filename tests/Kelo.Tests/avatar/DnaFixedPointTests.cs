/*
 * Pins how a float DNA value becomes a stored integer: times 10000, rounded half to even, and
 * refused outside -32768 to 32767.
 */
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class DnaFixedPointTests
{
    [Theory]
    [InlineData(0.12345f, 1234)]   // the float product is exactly 1234.5: ties go to even
    [InlineData(0.00025f, 2)]      // 2.5 -> 2
    [InlineData(0.00055f, 6)]      // 5.5 -> 6
    [InlineData(3.2767f, 32767)]
    [InlineData(-3.2768f, -32768)]
    [InlineData(-0.1f, -1000)]
    public void FloatValuesRoundHalfToEven(float value, int expected)
    {
        // The constructor and the Value setter must round alike, so each row goes through both.
        Assert.Equal(expected, new DnaDef("x", value).val);
        var entry = new DnaDef("x", 0) { Value = value };
        Assert.Equal(expected, entry.val);
    }

    [Theory]
    [InlineData(3.2768f)]
    [InlineData(-3.2769f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FloatValuesOutsideTheRangeOverflow(float value)
    {
        Assert.Throws<OverflowException>(() => new DnaDef("x", value));
        // Starting from 7 shows that a refused assignment leaves the stored number as it was.
        var entry = new DnaDef("x", 7);
        Assert.Throws<OverflowException>(() => entry.Value = value);
        Assert.Equal(7, entry.val);
    }

    [Fact]
    public void IntegerConstructorAndValueReadKeepTheStoredNumber()
    {
        // The range check belongs to the float path only: 100000 is kept as given and reads back
        // as 100000 / 10000 = 10.
        var entry = new DnaDef("x", 100000);
        Assert.Equal(100000, entry.val);
        Assert.Equal(10f, entry.Value);
    }
}
