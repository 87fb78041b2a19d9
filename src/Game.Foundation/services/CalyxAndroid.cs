namespace com.calyxsdk.sdk
{
    /// <summary>
    /// The calls into the data SDK's own side, by the names of its Java methods, with the arguments in their order
    /// (integers as 32- or 64-bit numbers, flags as booleans, dictionaries as their JSON object text). On the desktop
    /// that side is <see cref="CalyxDesktopSdk"/>, which writes each call to its event log.
    /// </summary>
    public static class CalyxAndroid
    {
        /// <summary>The Java class of the SDK's start and singleton.</summary>
        public const string calyxSDKLogical = "com.calyxsdk.www.logical.CalyxSDKLogical";

        /// <summary>The Java class of the SDK itself (held, not called).</summary>
        public const string cCalyxSDK = "com.calyxsdk.www.CalyxSDK";

        /// <summary>The SDK's singleton once it has been asked for; every instance call goes to it.</summary>
        private static object? calyxSdk;

        static CalyxAndroid()
        {
            Engine.Runtime.ResetRegistry.Register("CalyxAndroid", () => calyxSdk = null, 10);
        }

        /// <summary>
        /// The bridge version, the engine version, the start with the activity, application id and key and the signing
        /// way, then the singleton when it is not yet held.
        /// </summary>
        public static void calyxSdkInit(object? activity, string appId, string appKey, string signWay)
        {
            CalyxDesktopSdk.Receive("setEngineSDKVer", CalyxSdk.sdkVer);
            CalyxDesktopSdk.Receive("setEngineVer", Framework.DeviceHelper.GetEngineVersion());
            CalyxDesktopSdk.Init(appId, appKey, signWay);
            if (calyxSdk == null) calyxSdk = GetInstance();
        }

        /// <summary>A custom event: its name, its id and the parameters' JSON object text.</summary>
        public static void logCustomEvent(string? eventName, string? eventId, string? customParams)
            => CalyxDesktopSdk.LogCustomEvent(eventName, eventId, customParams);

        /// <summary>A call of the SDK's singleton.</summary>
        public static void Call(string method, params object?[] args) => CalyxDesktopSdk.Receive(method, args);

        /// <summary>The online-time parameters; the singleton is asked for first when it is not yet held.</summary>
        public static void setOnlineTimeParams(object? activity, string? customParams)
        {
            calyxSdk ??= GetInstance();
            CalyxDesktopSdk.SetOnlineTimeParams(customParams);
        }

        public static void setOnAttributeListener(CalyxAttributeCallback callback) => CalyxDesktopSdk.SetAttributeCallback(callback);

        public static void setHttpCallback(CalyxHttpCallback callback) => CalyxDesktopSdk.SetHttpCallback(callback);

        public static string? getDeviceInfo() => CalyxDesktopSdk.GetDeviceInfo();

        public static string? getAttributeWithChannel(object? activity, string channel) => CalyxDesktopSdk.GetAttribution(channel);

        private static object GetInstance()
        {
            CalyxDesktopSdk.Receive("getInstance");
            return new object();
        }
    }
}
