namespace Glimmerun;

/// <summary>The asset bundles; a member's name is its bundle's file name.</summary>
public enum AB
{
    shared = 0,
    ui = 1,
    loc = 2,
    audio = 3,
    materials = 4,
    effects = 5,
    balls = 6,
    balldefs = 7,
    tablechunks = 8,
    tablechunkdefs = 9,
    tabledefs = 10,
    flipperdefs = 11,
    flippers = 12,
    grinders = 13,
    tableprops = 14,
    animations = 15,
    juice = 16,
    iap = 17,
    atlas = 18,
    fonts = 19,
    highscorebar = 20,
    serversettings = 21,
    Count = 22,
}

/// <summary>Where the loader takes assets from.</summary>
public enum eResourcesAPI
{
    /// <summary>Nothing is loaded; the platform behaviour turns it into <see cref="AssetBundles"/> before the loader starts.</summary>
    Editor = 0,
    /// <summary>The built-in resources folder, at "bundle/asset".</summary>
    Resources = 1,
    AssetBundles = 2,
}
