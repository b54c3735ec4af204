using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Game.Framework;

namespace QuillSDK;

public static partial class QSDK
{
    /// <summary>
    /// Keeps the device on two broadcast topics: one per language ("all-en") and one per language and whole-hour
    /// offset ("all-en7"). What was joined is stored, so a change of language or zone leaves the old pair first.
    /// </summary>
    public static partial class Notification
    {
        public const string LanguageCodeKey = "Notification.LanguageCode";
        public const string TimeZoneHoursKey = "Notification.TimeZoneHours";

        private const string TopicPrefix = "all-";

        /// <summary>Topic codes by device language; any other language gets "en".</summary>
        public static readonly IReadOnlyDictionary<SystemLanguage, string> SupportedLanguages = new Dictionary<SystemLanguage, string>
        {
            [SystemLanguage.English] = "en",
            [SystemLanguage.Russian] = "ru",
            [SystemLanguage.Korean] = "ko",
            [SystemLanguage.Japanese] = "ja",
            [SystemLanguage.Chinese] = "zh",
            [SystemLanguage.Spanish] = "es",
            [SystemLanguage.Thai] = "th",
            [SystemLanguage.German] = "de",
            [SystemLanguage.Portuguese] = "pt",
            [SystemLanguage.Italian] = "it",
            [SystemLanguage.Indonesian] = "id",
            [SystemLanguage.Turkish] = "tr",
            [SystemLanguage.Vietnamese] = "vi",
            [SystemLanguage.French] = "fr",
        };

        /// <summary>What the topics keep for one run of the game.</summary>
        private sealed class State
        {
            public int UnsubscribeOkCount;
            public bool IsInitialized, IsDebug;
            public float InitTime;
            public string? Token, LanguageCode;
            public int TimeZoneHours;
            public Action<string>? OnTokenReceived;
            public Action<PushMessage>? OnMessageReceived;
        }

        private static readonly WorldStatic<State> Shared = new(static () => new State());

        private static State S => Shared.Value;

        private static int unsubscribeOkCount { get => S.UnsubscribeOkCount; set => S.UnsubscribeOkCount = value; }

        public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

        /// <summary>Real seconds since start when <see cref="Initialize"/> finished.</summary>
        public static float InitTime { get => S.InitTime; private set => S.InitTime = value; }

        /// <summary>Also passes incoming messages on; set before <see cref="Initialize"/>.</summary>
        public static bool IsDebug { get => S.IsDebug; set => S.IsDebug = value; }

        public static string? Token { get => S.Token; private set => S.Token = value; }
        public static string? LanguageCode { get => S.LanguageCode; private set => S.LanguageCode = value; }
        public static int TimeZoneHours { get => S.TimeZoneHours; private set => S.TimeZoneHours = value; }

        public static Action<string>? OnTokenReceived { get => S.OnTokenReceived; set => S.OnTokenReceived = value; }
        public static Action<PushMessage>? OnMessageReceived { get => S.OnMessageReceived; set => S.OnMessageReceived = value; }

        /// <summary>The language code of the topics last joined, or null.</summary>
        public static string? SubscribedLanguageCode
        {
            get
            {
                var prefs = GameWorld.Require().Prefs;
                return prefs.HasKey(LanguageCodeKey) ? prefs.GetString(LanguageCodeKey) : null;
            }
            set
            {
                var prefs = GameWorld.Require().Prefs;
                if (value is null) prefs.DeleteKey(LanguageCodeKey);
                else prefs.SetString(LanguageCodeKey, value);
            }
        }

        /// <summary>The offset of the topics last joined; <see cref="int.MinValue"/> when none were.</summary>
        public static int SubscribedTimeZoneHours
        {
            get => GameWorld.Require().Prefs.GetInt(TimeZoneHoursKey, int.MinValue);
            set => GameWorld.Require().Prefs.SetInt(TimeZoneHoursKey, value);
        }

        /// <summary>Registers with the push service and joins the topics for this language and zone; runs once.</summary>
        /// <param name="language">The device language; <see cref="SystemLanguage.Unknown"/> falls back to the system's.</param>
        /// <param name="timeZone">The zone for the offset topic; null means the device's own.</param>
        public static void Initialize(SystemLanguage language, TimeZoneInfo? timeZone)
        {
            if (IsInitialized) return;
            var world = GameWorld.Require();
            if (language == SystemLanguage.Unknown) language = world.Device.Language;
            LanguageCode = SupportedLanguages.TryGetValue(language, out var code) ? code : "en";
            timeZone ??= world.Device.TimeZone;
            TimeZoneHours = WholeHours(timeZone, world.Device.Now());

            var push = world.Services.Push;
            if (IsDebug) push.MessageReceived += OnMessageReceivedHandler;
            push.TokenReceived += OnTokenReceivedHandler;
            Finish(world, Call(push.RequestPermissionAsync), static (_, _) => { }, "RequestPermissionAsync");

            string? stored = SubscribedLanguageCode;
            if (string.IsNullOrEmpty(stored) || (stored == LanguageCode && SubscribedTimeZoneHours == TimeZoneHours))
            {
                SubscribeNew();
            }
            else
            {
                // Both leave at once; the new pair is joined only when both have succeeded.
                int storedHours = SubscribedTimeZoneHours;
                UnsubscribeAsync(TopicPrefix + stored, CheckUnsubscribeOk);
                UnsubscribeAsync(TopicPrefix + stored + Offset(storedHours), CheckUnsubscribeOk);
            }

            IsInitialized = true;
            InitTime = world.Time.UnscaledTime;
        }

        public static void SubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            var world = GameWorld.Require();
            var push = world.Services.Push;
            Finish(world, Call(() => push.SubscribeAsync(topic)), onFinish, "SubscribeAsync");
        }

        public static void UnsubscribeAsync(string topic, Action<bool, string?>? onFinish)
        {
            var world = GameWorld.Require();
            var push = world.Services.Push;
            Finish(world, Call(() => push.UnsubscribeAsync(topic)), onFinish, "UnsubscribeAsync");
        }

        internal static void SubscribeNew()
        {
            // Stored before the service answers: a failed subscription is not retried.
            SubscribedLanguageCode = LanguageCode;
            SubscribedTimeZoneHours = TimeZoneHours;
            SubscribeAsync(TopicPrefix + LanguageCode, null);
            SubscribeAsync(TopicPrefix + LanguageCode + Offset(TimeZoneHours), null);
        }

        internal static void CheckUnsubscribeOk(bool complete, string? error)
        {
            if (!complete) return;
            unsubscribeOkCount++;
            if (unsubscribeOkCount < 2) return;
            unsubscribeOkCount = 0;
            SubscribeNew();
        }

        /// <summary>Whole hours of the zone's offset at that moment, truncated toward zero (UTC-9:30 gives -9).</summary>
        internal static int WholeHours(TimeZoneInfo zone, DateTime now) => zone.GetUtcOffset(now).Hours;

        private static string Offset(int hours) => hours.ToString(System.Globalization.CultureInfo.InvariantCulture);

        private static void OnTokenReceivedHandler(string token)
        {
            Token = token;
            OnTokenReceived?.Invoke(Token);
        }

        private static void OnMessageReceivedHandler(PushMessage message) => OnMessageReceived?.Invoke(message);
    }
}
