namespace Engine.Ads;

public static class RuntimeAds
{
    extension(Runtime runtime)
    {
        /// <summary>The runtime's house-ad network; the first use makes it and lays its cards over the screen.</summary>
        public AdNetwork Ads => AdNetwork.Of(runtime);
    }
}
