using System.Text.Json;
using Engine.Runtime;

namespace com.ambrel.sdk;

/// <summary>The error of a failed load or display: a code and a message, both texts.</summary>
public class TovError
{
    public string code = "";
    public string message = "";

    public string Code => code;
    public string Message => message;

    public override string ToString() => AmbrelJson.Write(w =>
    {
        w.WriteString("code", code);
        w.WriteString("message", message);
    });
}

/// <summary>
/// One advertisement event of the SDK: the placement, the ad type code (<see cref="TovAdType"/>), the serving ad
/// network and, on failures, the error. The JSON keys are the field names; the text form is the JSON.
/// </summary>
public class TovAd
{
    public string positionId = "";
    public string adType = "";
    public string platformId = "";
    public string platformDesc = "";
    public TovError error = new();

    public string PositionId => positionId;
    public string AdType => adType;
    public string PlatformId => platformId;
    public string PlatformDesc => platformDesc;
    public TovError Error => error;

    /// <summary>Tells the SDK the game counted a click on this placement.</summary>
    public void OnClicked() => AMBRELAndroid.Native.onClicked(positionId);

    /// <summary>Tells the SDK the game counted a display of this placement.</summary>
    public void OnDisplayed() => AMBRELAndroid.Native.onDisplayed(positionId);

    /// <summary>Tells the SDK the game counted the close of this placement.</summary>
    public void OnClosed() => AMBRELAndroid.Native.onClosed(positionId);

    /// <summary>
    /// Reads an event text: a missing or empty text is "{}"; a button ad ("2") reads as <see cref="TovButtonAd"/>, a
    /// native ad ("5") as <see cref="TovNativeAd"/>. A text that is not a JSON object throws <see cref="FormatException"/>.
    /// </summary>
    public static TovAd Parse(string? json)
    {
        var o = AmbrelJson.Read(json);
        var type = o.Text("adType");
        TovAd ad = type == TovAdType.BUTTONAD ? new TovButtonAd { buttonImageUrl = o.Text("buttonImageUrl") }
            : type == TovAdType.NATIVEAD ? new TovNativeAd { nativeAd = o.Text("nativeAd") }
            : new TovAd();
        ad.positionId = o.Text("positionId");
        ad.adType = type;
        ad.platformId = o.Text("platformId");
        ad.platformDesc = o.Text("platformDesc");
        var e = o.Object("error");
        ad.error = new TovError { code = e.Text("code"), message = e.Text("message") };
        return ad;
    }

    protected virtual void WriteExtra(Utf8JsonWriter w) { }

    public override string ToString() => AmbrelJson.Write(w =>
    {
        w.WriteString("positionId", positionId);
        w.WriteString("adType", adType);
        w.WriteString("platformId", platformId);
        w.WriteString("platformDesc", platformDesc);
        w.WritePropertyName("error");
        w.WriteStartObject();
        w.WriteString("code", error.code);
        w.WriteString("message", error.message);
        w.WriteEndObject();
        WriteExtra(w);
    });
}

/// <summary>A button advertisement: the event with the picture of the button.</summary>
public class TovButtonAd : TovAd
{
    public string buttonImageUrl = "";

    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteString("buttonImageUrl", buttonImageUrl);
}

/// <summary>A native advertisement: the event with the advertisement's content.</summary>
public class TovNativeAd : TovAd
{
    public string nativeAd = "";

    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteString("nativeAd", nativeAd);
}

/// <summary>The reward of a rewarded advertisement; every value is a text.</summary>
public class TovRewardItem
{
    public string platform = "";
    public string tovPosId = "";
    public string platformPosId = "";
    public string rewardType = "";
    public string rewardAmount = "";

    public string Platform => platform;
    public string TovPosId => tovPosId;
    public string PlatformPosId => platformPosId;
    public string RewardType => rewardType;
    public string RewardAmount => rewardAmount;

    /// <summary>Reads a reward text like <see cref="TovAd.Parse"/>.</summary>
    public static TovRewardItem Parse(string? json)
    {
        var o = AmbrelJson.Read(json);
        return new TovRewardItem
        {
            platform = o.Text("platform"),
            tovPosId = o.Text("tovPosId"),
            platformPosId = o.Text("platformPosId"),
            rewardType = o.Text("rewardType"),
            rewardAmount = o.Text("rewardAmount"),
        };
    }

    public override string ToString() => AmbrelJson.Write(w =>
    {
        w.WriteString("platform", platform);
        w.WriteString("tovPosId", tovPosId);
        w.WriteString("platformPosId", platformPosId);
        w.WriteString("rewardType", rewardType);
        w.WriteString("rewardAmount", rewardAmount);
    });
}

/// <summary>The ad type codes.</summary>
public static class TovAdType
{
    public const string INTERSTITIALAD = "0";
    public const string BANNERAD = "1";
    public const string BUTTONAD = "2";
    public const string REWARDEDAD = "4";
    public const string NATIVEAD = "5";
    public const string UNKOWN = "-1";

    /// <summary>The code of an iOS type name; "-1" for any other name or none.</summary>
    public static string convertAdTypeIOS(string? type) => type switch
    {
        "INTERSTITIAL" => INTERSTITIALAD,
        "BANNER" => BANNERAD,
        "BUTTON" => BUTTONAD,
        "REWARD_VIDEO" => REWARDEDAD,
        "NATIVE" => NATIVEAD,
        _ => UNKOWN,
    };
}

/// <summary>The banner positions and sizes.</summary>
public static class TOVBanner
{
    public const string Position_TOP = "TOP", Position_BOTTOM = "BOTTOM";
    public const string Size_BANNER_50 = "BANNER_50", Size_BANNER_90 = "BANNER_90", Size_RECTANGLE_HEIGHT_250 = "BANNER_250";
}

/// <summary>The bridge's small helpers: empty texts for missing ones, its log and the SDK's toast.</summary>
public static class TOVUtils
{
    public const string Engine2AndroidApi = "com.ambrel.www.utils.Engine2Android";

    public static bool isLog = true;

    /// <summary>Replaces every missing or empty element by the empty text, in place; returns the same array.</summary>
    public static string[] null2Empty(string?[]? texts)
    {
        if (texts == null) return Array.Empty<string>();
        for (var i = 0; i < texts.Length; i++) texts[i] ??= "";
        return texts!;
    }

    /// <summary>Writes to the engine log while <see cref="isLog"/> holds.</summary>
    public static void Log(string? text)
    {
        if (isLog) EngineLog.Info(text ?? "");
    }

    /// <summary>Logs the text and asks the SDK to show it as a toast.</summary>
    public static void showToast(string? text)
    {
        Log(text);
        AMBRELAndroid.Native.showToast(text ?? "");
    }
}

/// <summary>Reading and writing the SDK's JSON texts.</summary>
internal static class AmbrelJson
{
    internal readonly struct Obj(JsonElement? e)
    {
        /// <summary>The text of a key: a string as it is, a number or flag as written, anything else empty.</summary>
        public string Text(string key)
        {
            if (e is not { } o || !o.TryGetProperty(key, out var v)) return "";
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => "",
            };
        }

        public Obj Object(string key) =>
            e is { } o && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Object ? new Obj(v) : new Obj(null);
    }

    /// <summary>The object of a text ("{}" when missing or empty); <see cref="FormatException"/> for anything else.</summary>
    public static Obj Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) json = "{}";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            return new Obj(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    public static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
