using System.Collections;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>
/// Posts the install record once per installation when its scene starts, and the sale record whenever
/// <see cref="SendReport"/> is called. The install is marked reported ("INSTALLx1") the moment its report starts, so a
/// failed post is never repeated. Only the copy of the game that holds the data folder's lock reports the install: a
/// second copy started on the same fresh folder reads the same unmarked preferences but cannot keep the mark, so it
/// would report the same install again. Nothing is shown to the player; failures are only logged.
/// </summary>
public sealed class WbReport : Behaviour
{
    public const string InstallPath = "/insert_count.aspx", SalesPath = "/insert_sales.aspx";
    const string Platform = "ANDROID";

    protected override void Start()
    {
        if (PrefKeys.InstallReported.Read(Runtime.Prefs).Length > 0) return;
        if (Runtime.Storage.Folder is not null && !Runtime.Storage.CanSave)
        {
            Log.Info("Report: this copy of the game does not hold the data folder; the install is reported by the one that does");
            return;
        }
        StartRoutine(InstallReport());
    }

    /// <summary>Starts the sale report in the background and returns at once.</summary>
    public void SendReport(string PRICE, string PRODUCT_CODE) => StartRoutine(SendReportPRC(PRICE ?? "", PRODUCT_CODE ?? ""));

    /// <summary>COUNTRY, C_CODE and MPLATFORM, from the keys as they stand.</summary>
    public static WebForm InstallRecord(PreferenceStore prefs) => new WebForm()
        .AddField("COUNTRY", PrefKeys.Country.Read(prefs))
        .AddField("C_CODE", PrefKeys.CountryCode.Read(prefs))
        .AddField("MPLATFORM", Platform);

    /// <summary>COUNTRY, MPLATFORM, PRICE and PRODUCT_CODE.</summary>
    public static WebForm SaleRecord(PreferenceStore prefs, string price, string productCode) => new WebForm()
        .AddField("COUNTRY", PrefKeys.Country.Read(prefs))
        .AddField("MPLATFORM", Platform)
        .AddField("PRICE", price)
        .AddField("PRODUCT_CODE", productCode);

    IEnumerator InstallReport()
    {
        PrefKeys.InstallReported.Write(Runtime.Prefs, "true");
        if (!HostSet("install")) yield break;
        var request = Runtime.Web.PostForm(BuildSettings.ReportingRole, InstallPath, InstallRecord(Runtime.Prefs));
        yield return request;
    }

    IEnumerator SendReportPRC(string price, string productCode)
    {
        if (!HostSet("sale")) yield break;
        var request = Runtime.Web.PostForm(BuildSettings.ReportingRole, SalesPath, SaleRecord(Runtime.Prefs, price, productCode));
        yield return request;
        if (request.Error.Length > 0) Log.Warning("ReportError : " + request.Error);
    }

    bool HostSet(string what)
    {
        if (Runtime.App.Settings.Host(BuildSettings.ReportingRole).Length > 0) return true;
        Log.Info($"Report: no reporting host is set; the {what} record is not sent");
        return false;
    }
}
