namespace Kovarin;

/// <summary>The web addresses the info texts' links open; each is a setting with the owner's page as its default.</summary>
public sealed class InfoLinks
{
    public string PrivacyStatement = "https://www.orlund.com/en-us/privacy-statement";
    public string Definition = "https://www.orlund.com/en-us/privacy-statement#anchor-1";
    public string Choices = "https://www.orlund.com/en-us/privacy-statement#anchor-10";
    public string PrivacyRights = "https://www.orlund.com/en-us/privacy-statement#anchor-17";
    public string ContactUs = "https://www.orlund.com/en-us/privacy-statement#anchor-Contact-Us-With-Your-Questions";
    public string AboutCookies = "https://www.orlund.com/en-us/about-cookies-and-technologies";
    public string ThirdParty = "https://corporate.orlund.com/media/partners.pdf";
    public string ParentAccessForm = "https://www.orlund.com/ParentalAccessForm.pdf";
    public string ContactUsFaq = "https://service.orlund.com/us/ContactUs.aspx";
}
