/*
 * Checks that NumberTexts gives a float the same text as its own ToString, in the current culture,
 * while reusing strings it has already made.
 */
using System.Globalization;

namespace Vantaworks.Tests.core;

public class NumberTextsTests
{
    [Fact]
    public void ANumberReadsAsItsOwnTextInTheCultureInForceEvenAfterTheCultureChanges()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            float[] values = [0f, -0f, 1.5f, 250f, 1e7f, float.NaN, float.PositiveInfinity];
            foreach (var v in values) Assert.Equal(v.ToString(CultureInfo.InvariantCulture), NumberTexts.Of(v));
            // Same instance, not just equal text: the second request must reuse the kept string.
            // After the culture changes, that string must not come back.
            Assert.Same(NumberTexts.Of(1.5f), NumberTexts.Of(1.5f));

            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,5", NumberTexts.Of(1.5f));

            // More numbers than it keeps: each still reads right.
            for (var i = 0; i < NumberTexts.Capacity + 10; i++) Assert.Equal(i.ToString(CultureInfo.CurrentCulture), NumberTexts.Of(i));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
