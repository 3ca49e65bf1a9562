using System.Collections;
using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>
/// The single-game promotion: downloads its record from the promotion server, shows the image
/// the record names and, once shown, opens the record's link when clicked. Hidden when no
/// promotion server is set.
/// </summary>
public sealed class appCros : Component
{
    private static readonly JsonDocumentOptions RecordOptions = new() { MaxDepth = 8 };

    /// <summary>Where the downloaded image is shown.</summary>
    public RawImage? uiRawImage;

    /// <summary>The button on the same object as <see cref="uiRawImage"/>, found on the first frame.</summary>
    [RuntimeOnly]
    public Button? uiImageButton;

    /// <summary>The record's link once the image is shown; empty before.</summary>
    [RuntimeOnly]
    public string AppUrl = "";

    protected override void Start()
    {
        if (PromoSettings.RecordUrl is not { } record)
        {
            (uiRawImage?.SceneObject ?? SceneObject).SetActive(false);
            return;
        }

        StartRoutine(Show(record));
    }

    private IEnumerator Show(string recordUrl)
    {
        if (uiRawImage is null)
        {
            yield break;
        }

        uiImageButton = uiRawImage.GetComponent<Button>();
        var record = Runtime.Web.Get(recordUrl, plainHttpOnlyOnLoopback: true);
        yield return record;
        if (record.Error is { } failed)
        {
            Runtime.Log.Info("no internet");
            Runtime.Log.Warning($"promotion record: {failed}");
            yield break;
        }

        if (!TryRead(record.Text, out var imageUrl, out var appUrl, out var problem))
        {
            Runtime.Log.Warning($"promotion record not used: {problem}");
            yield break;
        }

        var image = Runtime.Web.GetTexture(imageUrl);
        yield return image;
        if (image.Error is { } imageFailed)
        {
            Runtime.Log.Info("Error image");
            Runtime.Log.Warning($"promotion image: {imageFailed}");
            yield break;
        }

        uiRawImage.Texture = image.Texture;
        AppUrl = appUrl;
        uiImageButton?.OnClick.AddListener(OpenApp);
    }

    private void OpenApp()
    {
        PromoLinks.Open(Runtime, AppUrl);
        Runtime.Log.Info(PromoLinks.Shorten(PromoLinks.Normalised(AppUrl) ?? AppUrl));
    }

    /// <summary>Reads "ImageURL" and "AppUrl" (exact keys; other keys ignored).</summary>
    private static bool TryRead(string text, out string imageUrl, out string appUrl, out string problem)
    {
        imageUrl = appUrl = problem = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, RecordOptions);
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"it is a JSON {PromoJson.KindName(root.ValueKind)}, not an object";
                return false;
            }

            if (!root.TryGetProperty("ImageURL", out var image) || image.ValueKind != JsonValueKind.String)
            {
                problem = "it has no \"ImageURL\" text";
                return false;
            }

            imageUrl = image.GetString() ?? "";
            appUrl = root.TryGetProperty("AppUrl", out var app) && app.ValueKind == JsonValueKind.String ? app.GetString() ?? "" : "";
            return true;
        }
    }
}
