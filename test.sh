#!/usr/bin/env bash
# Runs every test project and ends with one summary line. Window tests open a real
# window: under Xvfb when no display is set (xvfb-run comes from Debian's xvfb package).
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Corvalune.sln -c Release -nologo -v q || exit 1
log=$(mktemp)
status=0
for proj in tests/*.Tests/*.Tests.csproj; do
    name=$(basename "$proj" .csproj)
    run=(dotnet test "$proj" -c Release --no-build -nologo)
    if [[ "$name" == *Desktop* && -z "${DISPLAY:-}" ]]; then
        run=(xvfb-run -a -s "-screen 0 1280x2000x24" "${run[@]}")
    fi
    "${run[@]}" 2>&1 | tee -a "$log" || status=1
done
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
[[ $failed -eq 0 ]] || status=1
exit $status
