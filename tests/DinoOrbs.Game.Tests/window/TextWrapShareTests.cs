using CsCheck;
using DinoOrbs.Engine.Raylib;

namespace DinoOrbs.Game.Tests;

// A text laid out at one width is drawn from the unwrapped layout at every width it fits in; that
// is only right while "fits" means exactly "Wrap breaks no line".
public class TextWrapShareTests
{
    private static readonly Gen<string> Words =
        Gen.Char['a', 'e'].Array[0, 6].Select(c => new string(c)).Array[1, 6].Select(w => string.Join(' ', w))
           .SelectMany(t => Gen.Int[0, 2].Select(n => t + new string(' ', n)));

    [Fact]
    public void A_line_stays_whole_exactly_at_the_widths_it_fits()
    {
        Gen.Select(Words, Gen.Float[1f, 9f].Array[5], Gen.Float[-3f, 3f]).Sample((text, advances, offset) =>
        {
            float Advance(int cp) => cp == ' ' ? advances[0] : advances[cp - 'a'];
            float fit = TextPainter.WrapWidth(text, 0, text.Length, Advance);
            // Around the edge, where a rounding slip would show, and further off.
            foreach (float width in new[] { fit - 0.5f, fit - 0.5f - 1e-4f, fit - 0.5f + 1e-4f, fit + offset })
            {
                var spans = new List<(int, int)>();
                TextPainter.Wrap(text, 0, text.Length, Advance, width, spans);
                bool fits = !(fit > width + 0.5f);
                Assert.True(fits == (spans.Count == 1), $"\"{text}\" at {width} (fits from {fit}): {spans.Count} lines");
            }
        });
    }
}
