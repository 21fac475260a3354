using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "FirebaseDatabase", one instance for the whole game: starts the analytics and database services and writes
/// one user record per new social login under "users" of the realtime database.
/// </summary>
public sealed class FirebaseDatabaseScript : Behaviour
{
    public const string ObjectName = "FirebaseDatabase";
    public const string UsersKey = "users";
    public const string DateFormat = "MM/dd/yyyy";
    public const string TestUserName = "Royal Name";

    /// <summary>The services; the world's offline ones unless the content sets others.</summary>
    public IUserDatabase? Database;
    public IServiceCore? ServiceCore;
    public IAnalytics? Analytics;
    /// <summary>Settings of the build: the development database address and the P key's test address.</summary>
    public string DatabaseAddress = "", TestUserEmail = "tester@tarnwick.invalid";
    /// <summary>The local date of a write; the system clock unless a test passes one.</summary>
    public Func<DateTime> Clock = static () => DateTime.Now;

    public static FirebaseDatabaseScript? instance => World.CurrentOrNull is { } w ? OneInstance.Get<FirebaseDatabaseScript>(w) : null;

    public DatabaseReference reference;
    public bool firebaseInitialized;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    protected override void BeforeFirstFrame()
    {
        OneInstance.Claim(this); // a later copy still starts the services once, then goes
        Database ??= OfflineServices.UserDatabase(World);
        ServiceCore ??= OfflineServices.ServiceCore(World);
        Analytics ??= OfflineServices.Analytics(World);
        ServiceCore.SetDevelopmentDatabaseAddress(DatabaseAddress);
        reference = Database.Root;
        ServiceCore.CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            if (status == DependencyStatus.Available) InitializeFirebase();
            else Log.Error("Could not resolve all Firebase dependencies: " + status);
        });
    }

    void InitializeFirebase()
    {
        Log.Info("Enabling data collection.");
        Analytics!.SetCollectionEnabled(true);
        Log.Info("Set user properties.");
        Analytics.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
        Analytics.SetUserId("uber_user_510");
        Analytics.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        Analytics.SetSessionTimeout(TimeSpan.FromMinutes(30));
        firebaseInitialized = true;
    }

    protected override void EveryFrame()
    {
        // A test record on P only with the developer keys on: a player's screenshot key writes nothing.
        if (GameSetup.Options(World).DeveloperKeys && Input.KeyDown(Key.P)) writeNewUser(TestUserEmail, TestUserName);
    }

    /// <summary>Pushes one user record under "users"; the write is started and not awaited.</summary>
    public void writeNewUser(string email, string name)
    {
        var date = Clock().ToString(DateFormat, CultureInfo.InvariantCulture);
        var json = new UserObject(email, name, Device.OperatingSystemName, date).ToJson();
        Log.Info("Data is sent in a database");
        var key = reference.Child(UsersKey).Push().Key;
        reference.Child(UsersKey).Child(key).SetRawJsonValue(json);
    }
}

/// <summary>The user record: e-mail address, name, platform and the date of the write, in this order.</summary>
public sealed record UserObject(string email, string name, string platform, string dateTime)
{
    /// <summary>Written by a JSON writer, so a name with quotes or a backslash stays valid JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(nameof(email), email);
            json.WriteString(nameof(name), name);
            json.WriteString(nameof(platform), platform);
            json.WriteString(nameof(dateTime), dateTime);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
