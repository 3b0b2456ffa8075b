/*
 * Holds plain data that GameInitialManager fills from the settings JSON and reads while it starts
 * the services. InitialService falls back to a new record when none was parsed, and the initial
 * values here then decide: logging on, developer console hidden.
 */
namespace Corvane.Services;

/// <summary>The service settings record: keys and switches of the services, read from BuildGame/BuildSetting.json.</summary>
public class InitialSettingData
{
    public string android_product_name = "";
    public string android_company_name = "";
    public string android_bundle_id = "";
    public string android_build_version = "";
    public string android_scripting_define_symbol = "CORVANE_ADS;CORVANE_ANALYTICS";
    public string android_path_export_folder = "";
    public string android_path_android_sdk = "";
    public string android_project_android_name = "BuildGame";
    public string android_script_pc = "build_win.bat";
    public string android_script_mac = "build_mac.bash";
    public bool is_banner_active = true;
    public bool is_intertitial_reward_active = true;
    public string android_name_apk = "";
    public string ios_product_name = "";
    public string ios_company_name = "";
    public string ios_bundle_id = "";
    public string ios_build_version = "1.0.0";
    public string ios_scripting_define_symbol = "CORVANE_ADS;CORVANE_ANALYTICS";
    public string ios_team_developer_id = "";
    public string ironsrc_android_key = "";
    public string ironsrc_ios_key = "";
    public string appsflyer_dev_key = "";
    public string appsflyer_ios_itune_app_id = "";
    public bool enable_appsflyer = true;
    /// <summary>
    /// Read in two places: GameInitialManager.IsCanShowLog gates that class's own lines with it,
    /// and InitialService passes it to Development.SetActiveLog.
    /// </summary>
    public bool enable_log_analytics = true;
    /// <summary>
    /// Has no initializer and so starts false: the console stays hidden unless the record turns it
    /// on.
    /// </summary>
    public bool enable_gm_tool;
}
