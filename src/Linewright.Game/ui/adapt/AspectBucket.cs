namespace Linewright.Game.UI;

/// <summary>The five screen-shape buckets (aspect = width / height), narrowest first.</summary>
public static class AspectBucket
{
    public static int Of(float aspect) =>
        aspect <= 0.45f ? 0 : aspect <= 9f / 19f ? 1 : aspect <= 0.5f ? 2 : aspect <= 0.5625f ? 3 : 4;

    public static float Of(int width, int height) => height <= 0 ? 1f : (float)width / height;
}
