namespace Korvane.Platform.Rendering;

/// <summary>Procedural textures for the stylised look: checkers, stripes, building facades, soft dots.</summary>
public static class TextureGenerator
{
    public static Texture Solid(Color color) => Texture.FromPixels(1, 1, [color]);

    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var px = new Color[size * size];
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                px[(y * size) + x] = (((x / cell) + (y / cell)) & 1) == 0 ? a : b;
            }
        }

        return Named(Texture.FromPixels(size, size, px), "checker");
    }

    /// <summary>Stripes across the texture (vertical ones run top to bottom); <paramref name="fill"/> is the share of colour a.</summary>
    public static Texture Stripes(int size, int count, Color a, Color b, bool vertical = false, float fill = 0.5f)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int along = vertical ? x : y;
                float t = (along * count / (float)size) % 1f;
                px[(y * size) + x] = t < fill ? a : b;
            }
        }

        return Named(Texture.FromPixels(size, size, px), "stripes");
    }

    /// <summary>
    /// One storey-high, one bay-wide tile of a facade: a window with a frame on a wall. Tiled one per
    /// metre-scaled repeat, it makes a building's rows of windows. <paramref name="lit"/> windows glow
    /// warm; the rest reflect the sky.
    /// </summary>
    public static Texture Windows(int columns, int rows, Color wall, Color glass, Color frame, Color lit, int seed = 1, float litShare = 0.25f, int tile = 32)
    {
        int w = columns * tile;
        int h = rows * tile;
        var px = new Color[w * h];
        uint state = (uint)seed * 2654435761u | 1u;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                bool on = (state % 1000) / 1000f < litShare;
                for (int y = 0; y < tile; y++)
                {
                    for (int x = 0; x < tile; x++)
                    {
                        float fx = x / (float)tile;
                        float fy = y / (float)tile;
                        Color col = wall;
                        bool inFrame = fx > 0.16f && fx < 0.84f && fy > 0.18f && fy < 0.86f;
                        bool inGlass = fx > 0.21f && fx < 0.79f && fy > 0.23f && fy < 0.81f;
                        if (inFrame)
                        {
                            col = frame;
                        }

                        if (inGlass)
                        {
                            // Glass darkens towards the bottom and has one mullion.
                            col = on ? lit : Color.Lerp(glass, glass.Scaled(0.7f), fy);
                            if (MathF.Abs(fx - 0.5f) < 0.025f)
                            {
                                col = frame;
                            }
                        }

                        if (fy > 0.93f)
                        {
                            col = wall.Scaled(0.85f); // the floor line
                        }

                        px[(((r * tile) + y) * w) + (c * tile) + x] = col;
                    }
                }
            }
        }

        return Named(Texture.FromPixels(w, h, px), "windows");
    }

    /// <summary>A white disc fading to transparent at its rim (for particles).</summary>
    public static Texture SoftDot(int size = 64, float hardness = 0.2f)
    {
        var px = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r;
                float dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp((1f - d) / (1f - hardness), 0f, 1f);
                px[(y * size) + x] = new Color(1f, 1f, 1f, a * a * (3f - (2f * a)));
            }
        }

        var t = Texture.FromPixels(size, size, px);
        t.Name = "soft dot";
        return t;
    }

    private static Texture Named(Texture t, string name)
    {
        t.Name = name;
        return t;
    }
}
