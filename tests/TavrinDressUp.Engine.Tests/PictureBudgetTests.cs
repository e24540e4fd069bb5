using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// The budget of single pictures: over it the least recently used that nothing shows are let
/// go, and they come back as they were when asked for again; what is shown never goes.
/// </summary>
public sealed class PictureBudgetTests : IDisposable
{
    // 10×10 pictures, 400 bytes each, every one with its own colour.
    private const int SIZE = 10;
    private const int BYTES = SIZE * SIZE * 4;

    private readonly string assets = Path.Combine(Path.GetTempPath(), "tdu-budget-" + Guid.NewGuid().ToString("N"));

    public PictureBudgetTests()
    {
        Directory.CreateDirectory(assets);
        for (int i = 0; i < 10; i++)
        {
            var rgba = new byte[BYTES];
            for (int p = 0; p < rgba.Length; p += 4)
            {
                rgba[p] = (byte)(20 * i);
                rgba[p + 1] = (byte)(p % 251);
                rgba[p + 2] = 7;
                rgba[p + 3] = (byte)(p % 3 == 0 ? 255 : 128);
            }
            File.WriteAllBytes(Path.Combine(assets, $"p{i}.png"), PngEncoder.EncodeRgba(rgba, SIZE, SIZE));
        }
    }

    public void Dispose() => Directory.Delete(assets, true);

    [Fact]
    public void PicturesNobodyShowsGoOldestFirstOverTheBudgetAndComeBackAsTheyWere()
    {
        using var host = new HeadlessHost(assets);
        ResourceStore store = host.Runtime.Resources;
        PictureBudget budget = store.Pictures;
        budget.KeptRecent = 2;
        budget.Bytes = 4 * BYTES;
        // The stage shows the first picture all along.
        var pictures = new TextureData[10];
        var part = new GameObject(host.Runtime, "Part");
        part.AddComponent<SpriteRenderer>().Sprite = store.LoadSprite("p0");
        pictures[0] = store.LoadSprite("p0")!.Texture;
        byte[] before = store.LoadSprite("p1")!.Texture.Pixels!;
        for (int i = 1; i < 8; i++)
        {
            pictures[i] = store.LoadSprite($"p{i}")!.Texture;
            host.Step();
        }
        host.Step(2);

        Assert.True(pictures[0].IsResident, "the shown picture was released");
        // Within the budget: the shown one, the two used last, and the newest of the rest.
        Assert.Equal([0, 5, 6, 7], Enumerable.Range(0, 8).Where(i => pictures[i].IsResident));
        Assert.Equal(4 * BYTES, budget.ResidentBytes);
        Assert.Equal(4, budget.ReleaseCount);

        // Asked for again, a released picture is on its way back at once, and it is the same.
        Sprite again = store.LoadSprite("p1")!;
        Assert.True(again.Texture.IsResident);
        Assert.Equal(before, again.Texture.Pixels);
        Assert.Equal(new Rectangle(0, 0, SIZE, SIZE), again.Texture.OpaqueBounds(again.Region));

        // Once nothing shows it, the first picture goes in its turn: when enough newer ones came.
        part.Destroy();
        foreach (int i in new[] { 2, 3, 4, 8, 9 })
        {
            pictures[i] = store.LoadSprite($"p{i}")!.Texture;
            host.Step();
        }
        host.Step(2);
        Assert.False(pictures[0].IsResident);
        Assert.True(budget.ResidentBytes <= budget.Bytes);
    }

    [Theory]
    [InlineData("renderer")]
    [InlineData("image")]
    [InlineData("button")]
    public void WhateverShowsAPictureHoldsItUntilItShowsAnotherOrIsGone(string holder)
    {
        using var host = new HeadlessHost(assets);
        ResourceStore store = host.Runtime.Resources;
        store.Pictures.Bytes = 0;
        store.Pictures.KeptRecent = 0;
        Sprite first = store.LoadSprite("p1")!;
        Sprite second = store.LoadSprite("p2")!;
        var go = new GameObject(host.Runtime, "Holder");
        Action<Sprite> show = holder switch
        {
            "renderer" => go.AddComponent<SpriteRenderer>() is var r ? s => r.Sprite = s : throw new InvalidOperationException(),
            "image" => go.AddComponent<Image>() is var i ? s => i.Sprite = s : throw new InvalidOperationException(),
            _ => go.AddComponent<Button>() is var b ? s => b.SetSprites(s, s) : throw new InvalidOperationException(),
        };
        show(first);
        host.Step(4);
        Assert.True(first.Texture.IsResident);
        Assert.False(second.Texture.IsResident);

        show(second);
        second.Texture.ReadAhead();
        host.Step(4);
        Assert.False(first.Texture.IsResident);
        Assert.True(second.Texture.IsResident);
        Assert.Equal(0, first.Texture.Holders);

        go.Destroy();
        host.Step(4);
        Assert.False(second.Texture.IsResident);
        Assert.Equal(0, second.Texture.Holders);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.55f, 2)] // a part swelling as it pops on keeps its texture
    [InlineData(0.7f, 1)]
    [InlineData(0.25f, 4)]
    [InlineData(0.05f, 4)]
    public void APictureShownSmallerNeedsATextureOnlyAsFineAsTheTarget(float targetPixelsPerPixel, int reduction) =>
        Assert.Equal(reduction, TextureData.ReductionFor(targetPixelsPerPixel));

    [Theory]
    // 3×3 pixels of one channel (the others follow it) halved: the right column and bottom row
    // stand for the pixels that are there, not for any beyond the picture's edge.
    [InlineData(2, new byte[] { 0, 100, 7, 200, 100, 9, 40, 41, 250 }, new byte[] { 100, 8, 41, 250 })]
    [InlineData(4, new byte[] { 0, 100, 7, 200, 100, 9, 40, 41, 250 }, new byte[] { 83 })]
    public void AReducedTextureIsTheMeanOfThePixelsEachTexelStandsFor(int r, byte[] channel, byte[] expected)
    {
        var pixels = channel.SelectMany(c => new[] { c, c, c, c }).ToArray();
        int side = (3 + r - 1) / r;
        var into = new byte[side * side * 4];
        TextureData.Reduce(pixels, 3, 3, r, into, side, side);
        Assert.Equal(expected.SelectMany(c => new[] { c, c, c, c }), into);
    }

    public enum ReadAheadFrom { Decoding, Decoded, Released }

    /// <summary>
    /// A picture read ahead for a smaller texture is averaged down on the worker, texel for
    /// texel what the main thread would make of its pixels, whether it was still being decoded,
    /// decoded and waiting for its texture, or let go and read again; its pixels stay whole.
    /// </summary>
    [Theory]
    [InlineData(ReadAheadFrom.Decoding, 2)]
    [InlineData(ReadAheadFrom.Decoded, 2)]
    [InlineData(ReadAheadFrom.Released, 2)]
    [InlineData(ReadAheadFrom.Released, 4)]
    public void APictureReadAheadForASmallerTextureIsReducedOnAWorkerAsTheMainThreadWouldReduceIt(ReadAheadFrom from, int r)
    {
        // Odd sizes: the last column and row of texels stand for fewer pixels.
        const int width = 37, height = 23;
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < rgba.Length; p += 4)
        {
            (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)(p * 7 % 256), (byte)(p % 253), (byte)(p / 4 % width * 6), (byte)(p % 5 == 0 ? 255 : p % 199));
        }
        File.WriteAllBytes(Path.Combine(assets, "odd.png"), PngEncoder.EncodeRgba(rgba, width, height));
        using var host = new HeadlessHost(assets);
        TextureData picture = host.Runtime.Resources.LoadSprite("odd")!.Texture;
        if (from == ReadAheadFrom.Decoding)
        {
            picture.ReadAhead(r);
        }
        byte[] whole = TextureData.Load(Path.Combine(assets, "odd.png")).Pixels!;
        if (from == ReadAheadFrom.Decoded)
        {
            Assert.Equal(whole, picture.Pixels);
            picture.ReadAhead(r);
        }
        else if (from == ReadAheadFrom.Released)
        {
            Assert.True(picture.Release());
            picture.ReadAhead(r);
        }
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!picture.IsReadyToUpload)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(10), "the worker never finished the picture");
            Thread.Sleep(1);
        }
        int side = (width + r - 1) / r, tall = (height + r - 1) / r;
        var expected = new byte[side * tall * 4];
        TextureData.Reduce(whole, width, height, r, expected, side, tall);
        (int By, byte[] Pixels)? reduced = picture.ReducedAhead();
        Assert.NotNull(reduced);
        Assert.Equal(r, reduced.Value.By);
        Assert.Equal(expected, reduced.Value.Pixels);
        Assert.Equal(whole, picture.Pixels);
    }

    [Fact]
    public void PicturesOutsideTheBudgetAreNeverReduced()
    {
        File.WriteAllBytes(Path.Combine(assets, "sheet.png"), PngEncoder.EncodeRgba(new byte[4 * 4 * 4], 4, 4));
        File.WriteAllText(Path.Combine(assets, "sheet.json"), """{"sprites":[{"name":"a","x":0,"y":0,"w":2,"h":2}]}""");
        using var host = new HeadlessHost(assets);
        ResourceStore store = host.Runtime.Resources;
        // A sheet's sprites lie side by side: a smaller texture would blend each with its neighbours.
        Assert.False(store.LoadSpriteSheet("sheet")!.Texture.IsReducible);
        Assert.False(new TextureData(2, 2, new byte[16]).IsReducible);
        Assert.True(store.LoadSprite("p1")!.Texture.IsReducible);
    }

    [Fact]
    public void SheetsAndPicturesMadeInCodeAreNeverCountedOrReleased()
    {
        File.WriteAllBytes(Path.Combine(assets, "sheet.png"), PngEncoder.EncodeRgba(new byte[4 * 4 * 4], 4, 4));
        File.WriteAllText(Path.Combine(assets, "sheet.json"), """{"sprites":[{"name":"a","x":0,"y":0,"w":2,"h":2}]}""");
        using var host = new HeadlessHost(assets);
        ResourceStore store = host.Runtime.Resources;
        store.Pictures.Bytes = 0;
        store.Pictures.KeptRecent = 0;
        SpriteSheet sheet = store.LoadSpriteSheet("sheet")!;
        var made = new TextureData(2, 2, new byte[16]);
        store.Pictures.Track(made);
        host.Step(4);
        Assert.Equal(0, store.Pictures.Count);
        Assert.True(sheet.Texture.IsResident);
        Assert.True(made.IsResident);
        Assert.False(made.Release());
    }
}
