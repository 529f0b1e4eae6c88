using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Pictures shown on the screen: a small one is decoded at once, a large one on a worker while the
/// frames go on, and every one at most a bound on a side, so no picture holds up a frame.
/// </summary>
public static class PictureLoading
{
    /// <summary>Files up to this size whose pictures fit in <see cref="InlineSide"/> are decoded in the frame.</summary>
    public const long InlineBytes = 1L << 20;

    public const int InlineSide = 2048;

    /// <summary>Loads <paramref name="path"/> at most <paramref name="maxSide"/> on a side and hands the texture (none when it cannot be read) to <paramref name="done"/>.</summary>
    public static IEnumerator Load(string path, int maxSide, Action<Texture2D?> done) =>
        Load(path, maxSide, done, (file, side) => PictureFiles.Decode(file, RecordPictures.Limits, side));

    /// <summary>As <see cref="Load(string, int, Action{Texture2D})"/> with the given decoder.</summary>
    internal static IEnumerator Load(string path, int maxSide, Action<Texture2D?> done, Func<string, int, DecodedPicture?> decode)
    {
        ArgumentNullException.ThrowIfNull(done);
        DecodedPicture? picture;
        if (IsSmall(path))
        {
            picture = decode(path, maxSide);
        }
        else
        {
            var decoding = Workers.Run(() => decode(path, maxSide));
            yield return new WaitUntil(() => decoding.IsCompleted);
            picture = decoding.IsCompletedSuccessfully ? decoding.Result : null;
            if (decoding.Exception is { } failure)
            {
                Log.Error($"The picture {RecordNames.Printable(path)} could not be loaded: {failure.GetBaseException().Message}");
            }
        }

        Texture2D? texture = null;
        if (picture is not null)
        {
            texture = new Texture2D { Name = Path.GetFileNameWithoutExtension(path) };
            texture.Take(picture);
        }

        done(texture);
    }

    private static bool IsSmall(string path)
    {
        var length = PictureFiles.ContentLength(path);
        return length > 0 && length <= InlineBytes
            && PictureFiles.TryReadFileSize(path, out var width, out var height) && width <= InlineSide && height <= InlineSide;
    }
}
