using Platform;

namespace ShaftAlignment.Plugins
{
    /// <summary>
    /// The share plugin's calls: a sharer object made with the current activity and the
    /// application's file-provider authority opens a report in a viewer or in the send dialog.
    /// The bridge objects are released in every case; a failure of the call is passed on after.
    /// </summary>
    public static class Share
    {
        public const string SharerClass = SharePlugin.JavaClass;

        /// <summary>The authority: the application identifier + ".fileprovider".</summary>
        public static string Authority =>
            (new ResourceManager().GetOrLoadBuildConfiguration()?.Package ?? ApplicationInfo.Name) + ".fileprovider";

        public static void OpenReport(string path) => Call("ViewReport", path);

        public static void SendReport(string path) => Call("MailReport", path);

        private static void Call(string method, string path)
        {
            using var activity = JavaBridge.GetStatic(JavaBridge.EngineMainClass, "currentActivity");
            using (activity.Call("getApplicationContext") as IDisposable)
            {
            }

            using var sharer = JavaBridge.Create(SharerClass, activity, Authority);
            sharer.Call(method, path);
        }
    }
}

namespace ShaftAlignment
{
    /// <summary>Opens or sends a PDF report through the share plugin.</summary>
    public static class ShareFile
    {
        public static void OpenPDF(string path) => Plugins.Share.OpenReport(path);

        public static void SendPDF(string path) => Plugins.Share.SendReport(path);
    }
}
