namespace Ombrel.App;

/// <summary>
/// Every preference key the screens share, with its exact case-sensitive name. Screens hand each other data only
/// through these keys, so a name written wrong here breaks a hand-off silently: use the constants, never a literal.
/// </summary>
public static class PrefKeys
{
    // Navigation and the scan hand-off.
    public const string Loader = "Loader";
    public const string QRCodeText = "QRCodeText";

    /// <summary>The load state, one of the <see cref="LoadState"/> values.</summary>
    public const string QRTrigger = "QRTrigger";

    public const string CoffreContenu = "CoffreContenu";
    public const string SceneType = "SceneType";
    public const string CourseText = "CourseText";
    public const string CourseType = "CourseType";
    public const string ExportCourse = "ExportCourse";

    /// <summary>How many codes <see cref="ExportCourse"/> holds, so the collection comes back whole after leaving.</summary>
    public const string ExportCourseCount = "ExportCourseCount";

    // The quiz hand-off to the quiz scene.
    public const string PASquestion = "PASquestion";
    public const string PASrep1 = "PASrep1";
    public const string PASrep2 = "PASrep2";
    public const string PASrep3 = "PASrep3";
    public const string PASrep4 = "PASrep4";
    public const string PASBonnerep = "PASBonnerep";

    // The augmentation screen and its companions.
    public const string LivreIndice = "LivreIndice";
    public const string VideoStream = "VideoStream";
    public const string VideoStreamLoad = "VideoStreamLoad";
    public const string VRParam = "VRParam";
    public const string VRFile = "VRFile";
    public const string QRTriggerVR = "QRTriggerVR";
    public const string Progress = "Progress";
    public const string QCMSimpleActif = "QCMSimpleActif";
    public const string Textaparler = "textaparler";
    public const string Langueaparler = "langueaparler";
    public const string TTSFONT = "TTSFONT";
    public const string CodeDictee = "CodeDictee";
    public const string TTSLoader = "TTSLoader";

    // The games.
    public const string CoffreStatut = "CoffreStatut";
    public const string InputHeightTresor = "InputHeightTresor";
    public const string ButtonHeightTresor = "ButtonHeightTresor";
    public const string Button2HeightTresor = "Button2HeightTresor";
    public const string LatestQRCodeGenerated = "LatestQRCodeGenerated";
    public const string CourseCouleurFond = "CourseCouleurFond";

    // The offline content box and the main menu.
    public const string TarnelStatus = "TarnelStatus";
    public const string TarnelIP = "TarnelIP";
    public const string Lock = "Lock";
    public const string State = "State";
    public const string RTVoiceStarted = "RTVoiceStarted";

    /// <summary>The keys "IAStockage1" to "IAStockage19", which the main menu clears at every start.</summary>
    public static string IAStockage(int number) => "IAStockage" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
