/*
 * Sends a table of malformed requests to one running service, then two well-formed forms, and
 * checks that the count still begins at 1. Each refused row departs from the accepted form in one
 * respect, so a wrong status points at a single rule. Refusals and accepted posts have to share
 * the host and keep this order, because the number handed out afterwards is the evidence that the
 * refusals used none up.
 */
using System.Net;
using System.Text;

namespace Quartzveil.ClearService.Tests;

public sealed class FormRulesTests
{
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// The GET row carries a complete, valid form, so its 405 can come from the method alone. The
    /// row with a capital Q fixes that app ids are compared with regard to case.
    /// </summary>
    private static readonly (string Name, HttpMethod Method, string ContentType, string Body, HttpStatusCode Expected)[] Refused =
    [
        ("missing app", HttpMethod.Post, Form, "process=out_num&update=1", HttpStatusCode.BadRequest),
        ("missing process", HttpMethod.Post, Form, "app=quartzveil2&update=1", HttpStatusCode.BadRequest),
        ("missing update", HttpMethod.Post, Form, "app=quartzveil2&process=out_num", HttpStatusCode.BadRequest),
        ("wrong process", HttpMethod.Post, Form, "app=quartzveil2&process=in_num&update=1", HttpStatusCode.BadRequest),
        ("wrong update", HttpMethod.Post, Form, "app=quartzveil2&process=out_num&update=0", HttpStatusCode.BadRequest),
        ("unknown app", HttpMethod.Post, Form, "app=otherapp&process=out_num&update=1", HttpStatusCode.BadRequest),
        ("app in another case", HttpMethod.Post, Form, "app=Quartzveil2&process=out_num&update=1", HttpStatusCode.BadRequest),
        ("app given twice", HttpMethod.Post, Form, "app=quartzveil2&app=otherapp&process=out_num&update=1", HttpStatusCode.BadRequest),
        ("not a form", HttpMethod.Post, "application/json", """{"app":"quartzveil2","process":"out_num","update":"1"}""", HttpStatusCode.BadRequest),
        ("GET", HttpMethod.Get, Form, "app=quartzveil2&process=out_num&update=1", HttpStatusCode.MethodNotAllowed),
    ];

    [Fact]
    public async Task Refused_requests_take_no_number_and_the_game_form_counts_from_one()
    {
        await using var host = await ServiceHost.StartAsync();
        foreach (var (name, method, contentType, body, expected) in Refused)
        {
            using var request = new HttpRequestMessage(method, "/getclearno.php")
            {
                Content = new StringContent(body, Encoding.UTF8, contentType),
            };
            using var response = await host.Client.SendAsync(request);
            Assert.True(expected == response.StatusCode, $"{name}: got {(int)response.StatusCode}, expected {(int)expected}");
        }

        // Had one refusal been counted for this app, the first reply would be 2 instead of 1. The
        // second pass shows that an accepted form does move the count on.
        foreach (var expected in new[] { "1", "2" })
        {
            using var response = await host.PostAsync(ServiceHost.GameForm());
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(expected, await response.Content.ReadAsStringAsync());
        }
    }
}
