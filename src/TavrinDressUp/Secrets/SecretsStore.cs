using Microsoft.Data.Sqlite;
using static System.FormattableString;

using TavrinDressUp.Catalog;

namespace TavrinDressUp.Secrets;

/// <summary>The secrets store: the user's secret gifts for the gallery, one secret, a season's top level and the secret after it.</summary>
public sealed class SecretsStore
{
    private readonly CatalogDatabase db;
    private readonly CatalogQueries queries;

    public SecretsStore(CatalogDatabase db, CatalogQueries queries)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(queries);
        this.db = db;
        this.queries = queries;
    }

    /// <summary>Every secret that is collected or comes with an open bundle, highest seq first.</summary>
    public List<Secret> GetListUserSecret()
    {
        string products = queries.BundleList();
        return db.ReadRows(
            "SELECT A.SECRET_SEQ, A.SEASON, A.LEVEL, A.VIEW_COUNT FROM TB_SECRET A LEFT JOIN TB_USER_SECRET B ON A.SECRET_SEQ = B.SECRET_SEQ WHERE B.USER_SECRET_SEQ IS NOT NULL OR A.PRODUCT_SEQ IN("
            + products + ") ORDER BY A.SECRET_SEQ DESC",
            r => new Secret { seq = r.ReadInt(0), season = r.ReadInt(1), level = r.ReadInt(2), viewCount = r.ReadInt(3) });
    }

    /// <summary>One secret by its seq; for an unknown seq only <see cref="Secret.seq"/> is set.</summary>
    public Secret GetSecret(int secretSeq)
    {
        var secret = new Secret { seq = secretSeq };
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant($"SELECT SEASON, LEVEL, VIEW_COUNT FROM TB_SECRET WHERE SECRET_SEQ = {secretSeq}"));
        while (reader.Read())
        {
            secret.season = reader.ReadInt(0);
            secret.level = reader.ReadInt(1);
            secret.viewCount = reader.ReadInt(2);
        }
        return secret;
    }

    /// <summary>The user's level in a season: the season's highest level, 0 when it has no secret.</summary>
    public int GetUserSecretLevelWithSecretSeason(int secretSeason)
    {
        int level = 0;
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant($"SELECT IFNULL(MAX(LEVEL), 0) AS LEVEL FROM TB_SECRET WHERE SEASON = {secretSeason}"));
        while (reader.Read())
        {
            level = reader.ReadInt(0);
        }
        return level;
    }

    /// <summary>The secret one level above the user's level in the season, or the empty record.</summary>
    public Secret GetUserNextSecret(int secretSeason)
    {
        var secret = new Secret();
        int level = GetUserSecretLevelWithSecretSeason(secretSeason);
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant(
            $"SELECT SECRET_SEQ, SEASON, LEVEL, VIEW_COUNT FROM TB_SECRET WHERE SEASON = {secretSeason} AND LEVEL = {level + 1}"));
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }
            secret.seq = reader.ReadInt(0);
            secret.season = reader.ReadInt(1);
            secret.level = reader.ReadInt(2);
            secret.viewCount = reader.ReadInt(3);
        }
        return secret;
    }
}
