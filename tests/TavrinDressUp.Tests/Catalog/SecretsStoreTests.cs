using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>Reading the secret gifts: the gallery list, one secret, a season's level and the next secret.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class SecretsStoreTests : IDisposable
{
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    [Fact]
    public void TheGalleryListsCollectedSecretsAndThoseOfOpenBundlesHighestFirst()
    {
        // Secrets 1 and 5 are collected, 2 comes with the open picnic bundle, 4 with the open
        // starry bundle, 3 with the closed winter bundle.
        Assert.Equal([(5, 1, 5, 0), (4, 1, 4, 0), (2, 1, 2, 0), (1, 1, 1, 0)], Db.GetListUserSecret().Select(s => (s.seq, s.season, s.level, s.viewCount)));

        // A secret recorded twice is listed twice; one that is both collected and in an open bundle too.
        workspace.Sql("INSERT INTO TB_USER_SECRET (SECRET_SEQ) VALUES (1), (2); UPDATE TB_SECRET SET VIEW_COUNT = 4 WHERE SECRET_SEQ = 2");
        Assert.Equal([(5, 0), (4, 0), (2, 4), (1, 0), (1, 0)], Db.GetListUserSecret().Select(s => (s.seq, s.viewCount)));
    }

    [Fact]
    public void OneSecretIsReadBySeqAndAnUnknownSeqGivesOnlyThatSeq()
    {
        Secret known = Db.GetSecret(3);
        Secret unknown = Db.GetSecret(77);

        Assert.Equal((3, 1, 3, 0), (known.seq, known.season, known.level, known.viewCount));
        Assert.Equal((77, 0, 0, 0), (unknown.seq, unknown.season, unknown.level, unknown.viewCount));
    }

    [Fact]
    public void TheLevelOfASeasonIsItsTopLevelAndTheNextSecretIsTheOneAboveIt()
    {
        Assert.Equal(5, Db.GetUserSecretLevelWithSecretSeason(1));
        Assert.Equal(0, Db.GetUserNextSecret(1).seq);
        Assert.Equal(0, Db.GetUserSecretLevelWithSecretSeason(2));
        Secret none = Db.GetUserNextSecret(2);
        Assert.Equal((0, 0, 0, 0), (none.seq, none.season, none.level, none.viewCount));

        // With gaps between levels the user's level is still the season's top, and nothing lies above it.
        workspace.Sql("INSERT INTO TB_SECRET VALUES (10, 2, 1, 5, 110, NULL), (11, 2, 3, 6, 111, NULL), (12, 2, 3, 7, 112, NULL)");
        Assert.Equal(3, Db.GetUserSecretLevelWithSecretSeason(2));
        Assert.Equal(0, Db.GetUserNextSecret(2).seq);
    }

    [Fact]
    public void WithNoOpenBundleOnlyCollectedSecretsAreInTheGallery()
    {
        workspace.Sql("UPDATE TB_PRODUCT SET IS_OPEN = 0; DELETE FROM TB_USER_SECRET");

        Assert.Empty(Db.GetListUserSecret());
    }
}
