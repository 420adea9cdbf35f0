-- wrk script: POST /tracking with one analytics event, the token from $TOKEN.
wrk.method = "POST"
wrk.body = '{"contentKey":"letters_1","scene":"level_1","deviceID":"dev-1","userId":null,"eventType":"new_high_score","devicePlatform":"LinuxPlayer","AppLanguage":"Hebrew","sessionId":"s-1","appVersion":"1.0","param":"score","value":"120"}'
wrk.headers["Content-Type"] = "application/json"
wrk.headers["x-access-token"] = os.getenv("TOKEN")
