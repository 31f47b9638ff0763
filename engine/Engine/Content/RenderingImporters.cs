namespace Engine.Content;

/// <summary>How bundle entries become the renderer's and the mixer's assets: textures, sheets, sprites, materials, fonts and clips.</summary>
static class RenderingImporters
{
    public static void Register()
    {
        // Before Material, so an untyped load of a .mat stays a Material.
        AssetImporters.Register<FontMaterial>("mat", FontImporter.ImportMaterial);
        AssetImporters.Register<Material>("mat", c => Material.FromJson(c.Entry.Name, c.ReadText()).ResolveTextures(n => c.Bundle.Load<Texture>(n)));
        AssetImporters.Register<FontAsset>("asset", FontImporter.Import);
        AssetImporters.Register<AudioClip>("wav", c => AudioClip.FromWav(c.Entry.Name, c.ReadBytes()));
        // Asked for by their own types only: an untyped load of a sheet's name stays its texture.
        AssetImporters.Register<Sprite>("png", c => SingleSprite(c));
        AssetImporters.Register<SpriteSheet>("png", c => Sheet(c));
        AssetImporters.Register<Texture>("png", c => c.Bundle.TakePrefetched<Texture.DecodedImage>(c.Entry) is { AlphaOnly: false } ahead
            ? Texture.FromDecoded(ahead, c.Entry.Name) : Texture.FromPng(c.ReadBytes(), c.Entry.Name));
        AssetImporters.RegisterSubAssets<Sprite>("png", c => Sheet(c)?.Sprites ?? Whole(c), s => s.Name);
    }

    // The texture comes through the bundle's cache, so a sheet, its sprites and the texture share one upload.
    static Texture? TextureOf(ImportContext c) => c.Bundle.Load<Texture>(c.Entry.Name);

    static SpriteSheet? Sheet(ImportContext c) =>
        c.TryReadSibling("sheet.json", out var json) && TextureOf(c) is { } t ? SpriteSheet.Parse(t, ContentText.Decode(json)) : null;

    static IReadOnlyList<Sprite> Whole(ImportContext c) => TextureOf(c) is { } t ? [Sprite.Create(t, name: c.Entry.Name)] : [];

    static Sprite? SingleSprite(ImportContext c)
    {
        if (c.Bundle.Load<SpriteSheet>(c.Entry.Name) is { } sheet)
            return sheet.Get(c.Entry.Name) ?? (sheet.Sprites.Count == 1 ? sheet.Sprites[0] : null);
        return TextureOf(c) is { } t ? Sprite.Create(t, name: c.Entry.Name) : null;
    }
}
