/*
 * Gathers the fuzz targets into one list, built once, and looks them up by name.
 */
using FuzzTargets.Pictures;
using FuzzTargets.Replies;
using FuzzTargets.Server;
using FuzzTargets.Storage;

namespace FuzzTargets;

/// <summary>Every target, by name.</summary>
public static class FuzzTargetList
{
    public static IReadOnlyList<IFuzzTarget> All { get; } =
    [
        .. ReplyTarget.All,
        new FormReplyTarget(),
        .. StoredFileTarget.All,
        new KeyValueStoreTarget(),
        new PictureHeaderTarget(),
        new PictureDecodeTarget(),
        new ServerRequestTarget(),
    ];

    /// <summary>
    /// Matches the exact name, case included; an unknown name gives null.
    /// </summary>
    public static IFuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
