/*
 * Stores guest profiles in the users table and reads them back, opening a connection for each call
 * and disposing it when the call ends. Registration inserts a row under a fresh random id; that id
 * is then the key for storing the age choice and for looking the user up. No state is kept between
 * calls, and values reach the SQL as named parameters.
 */
using System.Data;
using System.Globalization;
using System.Security.Cryptography;

namespace Borvi.Server.Storage;

/// <summary>A guest profile as the game registers it.</summary>
public sealed record UserProfile(string? Name, string? Grade, string? DeviceId, string? DevicePlatform, string? AppLanguage);

/// <summary>What is stored about a registered user.</summary>
public sealed record StoredUser(string Id, UserProfile Profile, string? Age, string? ProfileLanguage);

public sealed class UserStore(ServerDatabase database)
{
    public async Task<string> RegisterAsync(UserProfile profile, CancellationToken cancellationToken)
    {
        // Sixteen random bytes become 32 lowercase hex digits, so the id is made here without
        // asking the database.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // Taken once, so created_utc and updated_utc of a new row are identical.
        var now = Now();
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO users (id, name, grade, device_id, device_platform, app_language, created_utc, updated_utc)
            VALUES (@id, @name, @grade, @deviceId, @platform, @language, @now, @now)
            """;
        command.Add("@id", id);
        command.Add("@name", profile.Name);
        command.Add("@grade", profile.Grade);
        command.Add("@deviceId", profile.DeviceId);
        command.Add("@platform", profile.DevicePlatform);
        command.Add("@language", profile.AppLanguage);
        command.Add("@now", now);
        await command.ExecuteNonQueryAsync(cancellationToken);
        return id;
    }

    /// <summary>Stores the age choice; false when no such user exists.</summary>
    public async Task<bool> UpdateAgeAsync(string id, string age, string language, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE users SET age = @age, profile_language = @language, updated_utc = @now WHERE id = @id";
        command.Add("@age", age);
        command.Add("@language", language);
        command.Add("@now", Now());
        command.Add("@id", id);
        // The affected row count is the answer: an unknown id updates nothing, which gives 0 and
        // so false.
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<StoredUser?> FindAsync(string id, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // The column order matters: the values are read by position below, from 0 for name to 6
        // for profile_language.
        command.CommandText = """
            SELECT name, grade, device_id, device_platform, app_language, age, profile_language
            FROM users WHERE id = @id
            """;
        command.Add("@id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        // GetString cannot read a database NULL, so that is tested first and becomes null.
        string? Text(int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
        return new StoredUser(id, new UserProfile(Text(0), Text(1), Text(2), Text(3), Text(4)), Text(5), Text(6));
    }

    public async Task<long> CountAsync(CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users";
        // The scalar arrives as an object whose numeric type depends on the provider, so it is
        // converted, not cast.
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The round-trip format has a fixed width and ends in Z for UTC, so stored times sort
    /// correctly as text.
    /// </summary>
    static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
