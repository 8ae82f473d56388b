namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Smaller copies of an RGBA image, each half the last (rounded down, at least 1) by averaging 2 x 2 pixels, laid
/// one after another as a GL texture upload takes them. Built here because the software GL compiles a blit program
/// for its own mipmap generation, which costs far more at start-up than the averaging does.
/// </summary>
internal static class MipChain
{
    /// <summary>Level 0 followed by every smaller level down to 1 x 1; <paramref name="levels"/> counts them all.</summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        levels = 1;
        var total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        Array.Copy(pixels, chain, (long)width * height * 4);
        var src = 0;
        var dst = width * height * 4;
        for (int sw = width, sh = height; sw > 1 || sh > 1;)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            Halve(chain, src, sw, sh, dst, dw, dh);
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static void Halve(byte[] p, int src, int sw, int sh, int dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            // A side already 1 pixel long reads its one row or column twice rather than past the image.
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min(y * 2 + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                var a = src + (y0 * sw + x0) * 4;
                var b = src + (y0 * sw + x1) * 4;
                var c = src + (y1 * sw + x0) * 4;
                var d = src + (y1 * sw + x1) * 4;
                var o = dst + (y * dw + x) * 4;
                for (var k = 0; k < 4; k++) p[o + k] = (byte)((p[a + k] + p[b + k] + p[c + k] + p[d + k] + 2) >> 2);
            }
        }
    }
}
